using Strata.Engine;

/// <summary>
/// The game's save: the profile (stats, inventory, terrain index, collected ores, level seed) and, in
/// the game scene, the dug terrain, committed as one unit. Used by the save station and on focus gain.
/// </summary>
public static class GameSave
{
    /// <summary>Saves; false, after a warning the player sees, when nothing was saved.</summary>
    public static bool Commit(PlayerProfiler profiler, SaveLoadDiggingMaster? slot)
    {
        ArgumentNullException.ThrowIfNull(profiler);
        if (EngineObject.IsAlive(slot)) return slot!.Save(profiler.Save);
        if (Prefs.Commit(profiler.Save)) return true;
        Log.DataWarning($"Not saved: the preferences could not be written to {Prefs.FilePath}; the previous save is kept");
        return false;
    }
}
