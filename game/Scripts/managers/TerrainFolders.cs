using Strata.Engine;

/// <summary>
/// Whole-folder operations of the terrain save slot. A folder is replaced through two siblings,
/// "name.tmp" (the new copy, complete before anything else moves) and "name.old" (the previous copy
/// until the new one is in place), so one complete copy exists at every moment.
/// </summary>
internal static class TerrainFolders
{
    public static string TempOf(string path) => path + ".tmp";
    public static string OldOf(string path) => path + ".old";

    /// <summary>Copies <paramref name="source"/> over <paramref name="target"/> without a moment where neither copy exists.</summary>
    public static void Replace(string source, string target)
    {
        string tmp = TempOf(target), old = OldOf(target);
        if (Directory.Exists(tmp)) Directory.Delete(tmp, true);
        SaveLoadDiggingMaster.DirectoryCopy(source, tmp);
        if (Directory.Exists(target))
        {
            if (Directory.Exists(old)) Directory.Delete(old, true);
            Directory.Move(target, old);
        }
        Directory.Move(tmp, target);
        if (Directory.Exists(old)) Directory.Delete(old, true);
    }

    /// <summary>
    /// Puts back a folder whose replacement was cut short: with both siblings the new copy was
    /// complete, with the old one alone it is the last good copy. A lone ".tmp" may be partial and is dropped.
    /// </summary>
    public static void Recover(string target)
    {
        string tmp = TempOf(target), old = OldOf(target);
        try
        {
            if (!Directory.Exists(target))
            {
                if (Directory.Exists(tmp) && Directory.Exists(old))
                {
                    Directory.Move(tmp, target);
                    Directory.Delete(old, true);
                }
                else if (Directory.Exists(old))
                {
                    Directory.Move(old, target);
                }
            }
            if (Directory.Exists(tmp)) Directory.Delete(tmp, true);
            if (Directory.Exists(old)) Directory.Delete(old, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Terrain folder {target} could not be recovered: {ex.Message}");
        }
    }

    /// <summary>Deletes the folder and its siblings; false (with a warning) when one could not be deleted.</summary>
    public static bool DeleteWithSiblings(string path)
    {
        bool ok = true;
        foreach (var p in new[] { path, TempOf(path), OldOf(path) })
        {
            try
            {
                if (Directory.Exists(p)) Directory.Delete(p, true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Terrain folder {p} could not be deleted: {ex.Message}");
                ok = false;
            }
        }
        return ok;
    }
}
