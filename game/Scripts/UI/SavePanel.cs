using Strata.Engine;
using Strata.UI;
using Tervalo.UI;

/// <summary>The save station: writes the profile and copies the dug terrain into the save slot, as one save.</summary>
public class SavePanel : BaseUI
{
    public const string Prompt = "Keep your progress and the tunnels you dug.";
    public const string FailedText = "NOT SAVED: your previous save is kept.";

    public SaveLoadDiggingMaster? saveLoadDiggingMaster;
    /// <summary>The panel's line of text: the prompt, or why the last save did not happen.</summary>
    public Text? txStatus;

    public void Setinfor()
    {
        if (txStatus != null) txStatus.text = Prompt;
        Show();
    }

    /// <summary>Saves and closes; a save that did not happen keeps the panel open and says so.</summary>
    public void Save()
    {
        var profiler = PanelSupport.Manager?.PlayerProfiler;
        bool saved;
        if (profiler == null)
        {
            Log.DataWarning("Not saved: there is no player profile; the previous save is kept");
            saved = false;
        }
        else
        {
            if (!IsAlive(saveLoadDiggingMaster)) Log.Warning("The save panel has no terrain save slot; only the profile is saved.");
            saved = GameSave.Commit(profiler, saveLoadDiggingMaster);
        }
        if (saved)
        {
            Hide();
            return;
        }
        if (txStatus != null) txStatus.text = FailedText;
    }

    public void Close()
    {
        Hide();
    }
}
