using System.Collections;
using Digger;
using Strata.Engine;
using Strata.Terrain;
using Tervalo.Core.Runtime.Singleton;

/// <summary>
/// The manager of the game scene's terrain objects: shortly after the scene starts it moves the terrain
/// to the place stored for the current terrain index; on a reset it wipes the terrain's modifications.
/// </summary>
public class DiggerManager : SerializedSingleton<DiggerManager>
{
    public DiggerRuntimeUsageExample DiggerRuntimeUsageExample = null!;
    public DiggerMasterRuntime DiggerMasterRuntime = null!;
    public Transform terrain = null!;
    public float z;
    public Dictionary<int, Vector3> posterrain = new();
    private DiggerMaster? diggerMaster;

    public override void Init()
    {
    }

    protected override void Start()
    {
        StartCoroutine(PlaceTerrain());
    }

    private IEnumerator PlaceTerrain()
    {
        yield return new WaitForSeconds(0.5f);
        int index = GameManager.Instance!.PlayerProfiler.index_terrain;
        if (posterrain.TryGetValue(index, out var position)) terrain.Position = position;
    }

    /// <summary>Deletes the terrain package's persisted data and undoes every live modification.</summary>
    public void ResetSystem()
    {
        DiggerMasterRuntime.DeleteAllPersistedData();
        foreach (var system in DiggerMasterRuntime.FindAllSystems()) system.Clear();
    }

    internal DiggerMaster? EditorMaster { get => diggerMaster; set => diggerMaster = value; }
}
