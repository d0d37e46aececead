using Strata.Engine;

/// <summary>The two folders of the dug-terrain persistence, siblings under the persistent data path.</summary>
public class ConstantData
{
    /// <summary>The terrain package's own data folder.</summary>
    // Read from the data path each time: a run never changes it after start-up, and tests that
    // move the data path get folders under the new one.
    public static string diggerDataPath => Path.Combine(Application.PersistentDataPath, "DiggerData");

    /// <summary>The game's save slot: a copy of the data folder taken at the last save.</summary>
    public static string savePath => Path.Combine(Application.PersistentDataPath, "DiggerSave");
}
