using Tervalo.UI;

// Placeholder until the station panels land: delete or replace this file with the real panel.
public class SavePanel : BaseUI
{
    public void Setinfor()
    {
        Show();
    }
}
