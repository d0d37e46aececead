using BenchmarkDotNet.Attributes;
using Strata.Engine;

namespace DeepMine.Bench;

/// <summary>
/// One save at the save station with a dug terrain of <see cref="Files"/> chunk files of 28 KB (what a
/// long session leaves): copy beside the slot with every file and folder flushed to the disk, the
/// preference file committed, the copy swapped in. On the real disk of the temp folder.
/// </summary>
[SimpleJob(warmupCount: 2, iterationCount: 10)]
public class SaveBench
{
    private string _dir = null!;
    private SaveLoadDiggingMaster _slot = null!;
    private PlayerProfiler _profile = null!;

    [Params(50, 300)]
    public int Files { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "deepmine-save-bench-" + Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(_dir);
        Log.Enabled = false;
        string terrain = Path.Combine(ConstantData.diggerDataPath, "Terrain");
        Directory.CreateDirectory(terrain);
        var bytes = new byte[28_000];
        new Random(1).NextBytes(bytes);
        for (int i = 0; i < Files; i++) File.WriteAllBytes(Path.Combine(terrain, $"chunk_{i}_0_0.svx"), bytes);
        _slot = new GameObject("slot").AddComponent<SaveLoadDiggingMaster>();
        _profile = new PlayerProfiler();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Application.SetPersistentDataPath(null);
        // the previous copies may still be being removed in the background
        for (int i = 0; i < 50 && Directory.Exists(_dir); i++)
        {
            try { Directory.Delete(_dir, true); }
            catch (IOException) { Thread.Sleep(100); }
        }
    }

    [Benchmark]
    public bool Save() => GameSave.Commit(_profile, _slot);
}
