using Strata.Engine;

/// <summary>
/// The terrain save slot: "DiggerSave" holds a copy of the terrain package's "DiggerData" taken at the
/// last save. The slot is copied back when the game scene starts and replaced at every save.
/// </summary>
// Runs its first-frame step before the terrain systems read their data folder.
[ExecutionOrder(-100)]
public class SaveLoadDiggingMaster : Behaviour
{
    public string diggerDataPath = string.Empty;
    public string savePath = string.Empty;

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

    /// <summary>Slot to data folder.</summary>
    public void LoadTerrain()
    {
        EnsurePaths();
        TerrainFolders.Recover(savePath);
        if (!Directory.Exists(savePath))
        {
            Log.Warning("Không có dữ liệu terrain đã lưu!");
            return;
        }
        try
        {
            TerrainFolders.Recover(diggerDataPath);
            TerrainFolders.Replace(savePath, diggerDataPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Saved terrain could not be copied to {diggerDataPath}: {ex.Message}");
            return;
        }
        Log.Info("✅ Đã load terrain!");
    }

    /// <summary>Terrain package to data folder to slot.</summary>
    public void SaveTerrain()
    {
        EnsurePaths();
        var manager = DiggerManager.Instance;
        if (IsAlive(manager) && IsAlive(manager!.DiggerMasterRuntime)) manager.DiggerMasterRuntime.PersistAll();
        if (!Directory.Exists(diggerDataPath))
        {
            Log.Warning("DiggerData folder không tồn tại! Hãy kiểm tra lại.");
            return;
        }
        try
        {
            TerrainFolders.Recover(savePath);
            TerrainFolders.Replace(diggerDataPath, savePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Terrain could not be saved to {savePath}; the previous save is kept: {ex.Message}");
            return;
        }
        Log.Info("✅ Đã lưu terrain!");
    }

    /// <summary>Copies a folder tree; existing files of the same name are overwritten.</summary>
    public static void DirectoryCopy(string sourceDir, string destDir)
    {
        Directory.CreateDirectory(destDir);
        foreach (var file in Directory.GetFiles(sourceDir))
            File.Copy(file, Path.Combine(destDir, Path.GetFileName(file)), true);
        foreach (var sub in Directory.GetDirectories(sourceDir))
            DirectoryCopy(sub, Path.Combine(destDir, Path.GetFileName(sub)));
    }

    /// <summary>Deletes both folders.</summary>
    public void ResetData()
    {
        EnsurePaths();
        TerrainFolders.DeleteWithSiblings(diggerDataPath);
        TerrainFolders.DeleteWithSiblings(savePath);
    }
}
