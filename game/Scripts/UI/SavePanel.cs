using Strata.Engine;
using Tervalo.UI;

/// <summary>The save station: writes the profile and copies the dug terrain into the save slot.</summary>
public class SavePanel : BaseUI
{
    public SaveLoadDiggingMaster? saveLoadDiggingMaster;

    public void Setinfor()
    {
        Show();
    }

    public void Save()
    {
        PanelSupport.Manager?.PlayerProfiler.Save();
        if (IsAlive(saveLoadDiggingMaster)) saveLoadDiggingMaster!.SaveTerrain();
        else Log.Warning("The save panel has no terrain save slot; only the profile was saved.");
        Hide();
    }

    public void Close()
    {
        Hide();
    }
}
