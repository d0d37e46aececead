using Tervalo.UI;

// Placeholder until the station panels land: delete or replace this file with the real panel.
public class SettingPanel : BaseUI
{
    public void SetInfo()
    {
        Show();
    }
}
