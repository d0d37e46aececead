using Strata.Engine;

/// <summary>
/// The terrain save slot: "DiggerSave" holds a copy of the terrain package's "DiggerData" taken at the
/// last save. The slot is copied back when the game scene starts and replaced at every save, in one
/// unit with the profile (see <see cref="Save"/>).
/// </summary>
// Runs its first-frame step before the terrain systems read their data folder.
[ExecutionOrder(-100)]
public class SaveLoadDiggingMaster : Behaviour
{
    /// <summary>Preference key of the generation of the last committed save; the slot's mark holds the same number.</summary>
    public const string GenerationKey = "save_gen";

    public string diggerDataPath = string.Empty;
    public string savePath = string.Empty;

    /// <summary>
    /// Generation of the save the preference store holds (0 before the first, and for saves of older versions).
    /// A stored generation that is not a whole number of 0 or more cannot name a slot: it is reported and
    /// replaced by the generation of the slot on the disk, so the terrain saved with this profile stays.
    /// </summary>
    private int CommittedGeneration()
    {
        if (Prefs.TryGetInt(GenerationKey, out int stored) && stored >= 0) return stored;
        if (!Prefs.HasKey(GenerationKey)) return 0;
        int slot = DataFiles.IsFolder(savePath) ? Math.Max(0, TerrainFolders.ReadGeneration(savePath, 0)) : 0;
        ProfileWarnings.Report(GenerationKey, new[] { $"the save generation is not a whole number of 0 or more; the terrain save in {savePath} (save {slot}) is taken as this profile's" });
        Prefs.SetInt(GenerationKey, slot);
        return slot;
    }

    protected override void Start()
    {
        diggerDataPath = ConstantData.diggerDataPath;
        savePath = ConstantData.savePath;
        LoadTerrain();
    }

    // A save asked for before the first frame (focus gained while the scene starts) uses the same folders.
    private void EnsurePaths()
    {
        if (string.IsNullOrEmpty(diggerDataPath)) diggerDataPath = ConstantData.diggerDataPath;
        if (string.IsNullOrEmpty(savePath)) savePath = ConstantData.savePath;
    }

    /// <summary>Slot to data folder: the slot of the save the stored profile names.</summary>
    public void LoadTerrain()
    {
        EnsurePaths();
        int committed = CommittedGeneration();
        // (whatever is at the slot's names, recovery reports)
        bool leftovers = new[] { savePath, TerrainFolders.TempOf(savePath), TerrainFolders.OldOf(savePath) }.Any(DataFiles.Occupied);
        TerrainFolders.Recover(savePath, committed);
        if (!DataFiles.IsFolder(savePath))
        {
            Log.Warning("Không có dữ liệu terrain đã lưu!");
            if (committed > 0 && !leftovers)
                Log.DataWarning($"{savePath} is missing: it held the dug terrain of save {committed}, the save the stored progress is of; the terrain starts untouched");
            // Without a slot the stored progress has no dug terrain: what the data folder holds is
            // the package's writes of a save that never finished, which must not come back with it.
            if (DataFiles.Occupied(diggerDataPath) && TerrainFolders.DeleteWithSiblings(diggerDataPath))
                Log.DataWarning($"{diggerDataPath} held terrain of a save that did not finish; it was removed and the terrain starts untouched");
            return;
        }
        try
        {
            TerrainFolders.ReplaceData(savePath, diggerDataPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.DataWarning($"Saved terrain could not be copied from {savePath} to {diggerDataPath}: {ex.Message}");
            return;
        }
        Log.Info("✅ Đã load terrain!");
    }

    /// <summary>Terrain package to data folder to slot; the preference store is written with it. False when nothing was saved.</summary>
    public bool SaveTerrain() => Save(null);

    /// <summary>
    /// One save: the package writes its chunks, the data folder is copied beside the slot, then the
    /// preference store (with <paramref name="alsoStore"/>'s changes and the new generation) is written to
    /// the disk, and only then does the new copy replace the slot. A kill at any moment leaves the
    /// profile and the slot of the same save, the previous one or this one. False, with a warning,
    /// when the save did not happen; the previous save is then kept whole.
    /// </summary>
    public bool Save(Action? alsoStore)
    {
        EnsurePaths();
        var manager = DiggerManager.Instance;
        if (IsAlive(manager) && IsAlive(manager!.DiggerMasterRuntime)) manager.DiggerMasterRuntime.PersistAll();
        int committed = CommittedGeneration();
        TerrainFolders.Recover(savePath, committed);
        bool terrain = DataFiles.IsFolder(diggerDataPath);
        if (!terrain) Log.Warning("DiggerData folder không tồn tại! Hãy kiểm tra lại.");
        int generation = terrain ? (committed == int.MaxValue ? 1 : committed + 1) : committed;
        if (terrain)
        {
            try
            {
                TerrainFolders.Prepare(diggerDataPath, savePath, generation);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                TerrainFolders.Discard(savePath);
                Log.DataWarning($"Not saved: the terrain could not be copied to {TerrainFolders.TempOf(savePath)} ({ex.Message}); the previous save is kept");
                return false;
            }
        }
        bool stored = Prefs.Commit(() =>
        {
            alsoStore?.Invoke();
            Prefs.SetInt(GenerationKey, generation);
        });
        if (!stored)
        {
            if (terrain) TerrainFolders.Discard(savePath);
            Log.DataWarning($"Not saved: the preferences could not be written to {Prefs.FilePath}; the previous save is kept");
            return false;
        }
        if (!terrain) return true;
        try
        {
            TerrainFolders.SwapIn(savePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The save is on the disk; the next start puts the new copy in place.
            Log.DataWarning($"The saved terrain stays in {TerrainFolders.TempOf(savePath)} until the next start: {ex.Message}");
        }
        Log.Info("✅ Đã lưu terrain!");
        return true;
    }

    /// <summary>Copies a folder tree; existing files of the same name are overwritten.</summary>
    public static void DirectoryCopy(string sourceDir, string destDir) => TerrainFolders.DirectoryCopy(sourceDir, destDir);

    /// <summary>Deletes both folders.</summary>
    public void ResetData()
    {
        EnsurePaths();
        TerrainFolders.DeleteWithSiblings(diggerDataPath);
        TerrainFolders.DeleteWithSiblings(savePath);
    }
}
