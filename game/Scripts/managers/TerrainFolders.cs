using System.Globalization;
using Strata.Engine;

/// <summary>
/// Whole-folder operations of the terrain save slot. A save writes its copy to "name.tmp" with the save's
/// generation in a mark file, then (once the profile naming that generation is on the disk) renames the
/// previous slot to "name.old" and the new copy into place. At start <see cref="Recover"/> keeps the one
/// copy whose generation the stored profile names, so profile and terrain always come from the same save.
/// Nothing here follows a symbolic link: links are skipped when copying and removed, not followed, when deleting.
/// </summary>
internal static class TerrainFolders
{
    /// <summary>File in the slot holding the generation of the save that wrote it; a slot without one is generation 0.</summary>
    public const string MarkName = "save.generation";

    public static string TempOf(string path) => path + ".tmp";
    public static string OldOf(string path) => path + ".old";

    /// <summary>
    /// Copies a folder tree; existing files of the same name are overwritten. Every file is flushed to the
    /// disk, and every folder after its entries. Links are not followed (skipped with a warning); the slot's
    /// mark file at the top is not copied.
    /// </summary>
    public static void DirectoryCopy(string sourceDir, string destDir)
    {
        var files = new List<(string From, string To)>();
        var folders = new List<string>();
        Plan(sourceDir, destDir, top: true, files, folders);
        // Everything is written first and then flushed to the disk in parallel: the file system commits
        // the flushes together, many times faster than file by file for a few hundred chunk files.
        var written = new List<FileStream>(files.Count);
        try
        {
            foreach (var (from, to) in files)
            {
                var output = new FileStream(to, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                written.Add(output);
                using var input = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read);
                input.CopyTo(output);
            }
            Parallel.ForEach(written, Parallelism, f => f.Flush(true));
            Parallel.ForEach(folders, Parallelism, DataFiles.FlushFolder);
        }
        catch (AggregateException ex) when (ex.InnerExceptions.FirstOrDefault(e => e is IOException or UnauthorizedAccessException) is { } io)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(io);
        }
        finally
        {
            foreach (var f in written) f.Dispose();
        }
    }

    private static readonly ParallelOptions Parallelism = new() { MaxDegreeOfParallelism = 16 };

    // Creates the folders and lists the files to copy; entries of the same name in the way are cleared.
    private static void Plan(string sourceDir, string destDir, bool top, List<(string, string)> files, List<string> folders)
    {
        Directory.CreateDirectory(destDir);
        folders.Add(destDir);
        foreach (var entry in Directory.EnumerateFileSystemEntries(sourceDir).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(entry);
            string dest = Path.Combine(destDir, name);
            if (DataFiles.IsLink(entry))
            {
                Log.DataWarning($"{entry} is a symbolic link; it is not copied into {destDir}");
                continue;
            }
            if (Directory.Exists(entry))
            {
                Plan(entry, dest, top: false, files, folders);
                continue;
            }
            if (top && name == MarkName) continue;
            if (DataFiles.IsLink(dest) || File.Exists(dest)) File.Delete(dest);
            else if (Directory.Exists(dest)) DataFiles.Delete(dest);
            files.Add((entry, dest));
        }
    }

    /// <summary>What <see cref="ReadGeneration"/> gives for a mark that cannot be read.</summary>
    public const int Unreadable = -2;

    /// <summary>Generation written in a slot's mark; <paramref name="unmarked"/> when it has none, <see cref="Unreadable"/> when the mark cannot be read.</summary>
    public static int ReadGeneration(string folder, int unmarked)
    {
        string mark = Path.Combine(folder, MarkName);
        if (!DataFiles.IsFile(mark)) return unmarked;
        try
        {
            return int.TryParse(File.ReadAllText(mark).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int g) ? g : Unreadable;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Unreadable;
        }
    }

    /// <summary>Writes the new copy of <paramref name="data"/> beside the slot ("slot.tmp"), marked last with <paramref name="generation"/>.</summary>
    public static void Prepare(string data, string slot, int generation)
    {
        string tmp = TempOf(slot);
        DataFiles.Delete(tmp);
        DirectoryCopy(data, tmp);
        DataFiles.WriteDurable(Path.Combine(tmp, MarkName), System.Text.Encoding.ASCII.GetBytes(generation.ToString(CultureInfo.InvariantCulture)));
        DataFiles.FlushFolder(Path.GetDirectoryName(Path.GetFullPath(slot))!);
    }

    /// <summary>Drops a prepared copy that will not be committed.</summary>
    public static void Discard(string slot)
    {
        try { DataFiles.Delete(TempOf(slot)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Puts the prepared copy in place of the slot; the previous slot is kept until the new one is there.</summary>
    public static void SwapIn(string slot)
    {
        string tmp = TempOf(slot), old = OldOf(slot);
        string parent = Path.GetDirectoryName(Path.GetFullPath(slot))!;
        DataFiles.Delete(old);
        if (DataFiles.IsFolder(slot)) Directory.Move(slot, old);
        Directory.Move(tmp, slot);
        DataFiles.FlushFolder(parent);
        if (!DataFiles.IsFolder(old)) return;
        // Removing a few hundred files takes a noticeable moment on a busy disk: the previous copy is
        // renamed out of the way and removed in the background (what a crash leaves, the next start removes).
        string trash = $"{Path.GetFullPath(old)}.deleting-{Guid.NewGuid():N}";
        Directory.Move(old, trash);
        lock (Removing) Removing.Add(trash);
        Task.Run(() =>
        {
            DeleteQuietly(trash);
            lock (Removing) Removing.Remove(trash);
        });
    }

    // Copies this process is removing in the background.
    private static readonly HashSet<string> Removing = new(StringComparer.Ordinal);

    private static void DeleteQuietly(string path)
    {
        try { DataFiles.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    // Copies being removed in the background, or left by a crash while they were.
    private static void RemoveTrash(string slot)
    {
        string parent = Path.GetDirectoryName(Path.GetFullPath(slot))!;
        if (!Directory.Exists(parent)) return;
        foreach (var trash in Directory.GetDirectories(parent, Path.GetFileName(OldOf(slot)) + ".deleting-*"))
        {
            bool busy;
            lock (Removing) busy = Removing.Contains(trash);
            // (a copy this process removed is gone before it leaves the busy list)
            if (busy || !DataFiles.IsFolder(trash)) continue;
            DeleteQuietly(trash);
            Log.DataWarning($"{trash}: the leftover of an interrupted save was removed");
        }
    }

    /// <summary>
    /// Leaves in place of <paramref name="slot"/> the copy of save <paramref name="generation"/> (the one the
    /// stored profile names), wherever an interrupted save left it. Leftovers of interrupted saves are removed;
    /// anything else at those names (a file or link where a folder belongs, a slot of another save) is moved
    /// aside. Every step is reported with a warning that names the folder.
    /// </summary>
    public static void Recover(string slot, int generation)
    {
        string tmp = TempOf(slot), old = OldOf(slot);
        try
        {
            RemoveTrash(slot);
            foreach (var p in new[] { slot, tmp, old }) ClearForFolder(p, "a terrain save folder");
            int gSlot = DataFiles.IsFolder(slot) ? ReadGeneration(slot, 0) : -1;
            // A new copy without its mark was cut short while it was written.
            int gTmp = DataFiles.IsFolder(tmp) ? ReadGeneration(tmp, -1) : -1;
            int gOld = DataFiles.IsFolder(old) ? ReadGeneration(old, 0) : -1;
            string? keep = gSlot == generation ? slot : gTmp == generation ? tmp : gOld == generation ? old : null;
            // A damaged mark on the only copy there is: the terrain itself is kept.
            if (keep == null && gSlot == Unreadable)
            {
                keep = slot;
                DataFiles.WriteDurable(Path.Combine(slot, MarkName), System.Text.Encoding.ASCII.GetBytes(generation.ToString(CultureInfo.InvariantCulture)));
                Log.DataWarning($"{slot}: its generation mark {MarkName} cannot be read; it is taken as terrain save {generation}, the save the stored progress names");
            }
            if (keep == null && gSlot != -1)
            {
                string? aside = DataFiles.MoveAside(slot);
                Log.DataWarning($"{slot} holds terrain save {gSlot}, but the stored progress is of save {generation}; " +
                                $"it was set aside as {aside} and the terrain starts untouched");
            }
            foreach (var (p, g) in new[] { (tmp, gTmp), (old, gOld) })
            {
                if (p == keep || !DataFiles.IsFolder(p)) continue;
                DataFiles.Delete(p);
                Log.DataWarning($"{p}: the leftover of an interrupted save was removed (the stored progress is of save {generation}" +
                                (g >= 0 ? $", this copy of save {g})" : ", this copy was incomplete)"));
            }
            if (keep != null && keep != slot)
            {
                DataFiles.Delete(slot);
                Directory.Move(keep, slot);
                DataFiles.FlushFolder(Path.GetDirectoryName(Path.GetFullPath(slot))!);
                Log.DataWarning($"{slot}: terrain save {generation} was put back from {keep}, where an interrupted save had left it");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.DataWarning($"Terrain save folder {slot} could not be recovered: {ex.Message}");
        }
    }

    // A file or link where a folder belongs is moved aside (a link itself, never what it points at).
    private static void ClearForFolder(string path, string belongs)
    {
        if (!DataFiles.Occupied(path) || DataFiles.IsFolder(path)) return;
        string what = DataFiles.IsLink(path) ? "a symbolic link" : "a file";
        Log.DataWarning($"{path} is {what} where {belongs} belongs; it was moved aside as {DataFiles.MoveAside(path)}");
    }

    /// <summary>Replaces the terrain package's folder with a copy of the slot (without the slot's mark).</summary>
    public static void ReplaceData(string slot, string data)
    {
        DataFiles.Delete(TempOf(data));
        DataFiles.Delete(OldOf(data));
        ClearForFolder(data, "the terrain data folder");
        DataFiles.Delete(data, link => Log.DataWarning($"{link} is a symbolic link; it was removed with the terrain data folder the saved terrain replaces, not followed"));
        DirectoryCopy(slot, data);
    }

    /// <summary>Deletes the folder and its siblings; false (with a warning) when one could not be deleted.</summary>
    public static bool DeleteWithSiblings(string path)
    {
        bool ok = true;
        RemoveTrash(path);
        foreach (var p in new[] { path, TempOf(path), OldOf(path) })
        {
            try
            {
                DataFiles.Delete(p);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.DataWarning($"Terrain folder {p} could not be deleted: {ex.Message}");
                ok = false;
            }
        }
        return ok;
    }
}
