using System.Globalization;
using Strata.Engine;
using Strata.Physics;

/// <summary>
/// An ore in the level. Once digging has laid it bare, a tap while the camera aims at it puts it in
/// the inventory; it is then marked as collected under a key of its own (stored with the inventory at the next save) and
/// never comes back, not even after a restart, until a game reset wipes the store.
/// </summary>
public class Ores : Behaviour
{
    /// <summary>Radius around the ore's centre that must be free of terrain before it can be picked.</summary>
    public const float BuriedRadius = 1.9f;

#pragma warning disable CS0169, CS0414 // kept for the scene data; nothing reads them
    private bool isCheck;
    private bool isStayCheck;
    private bool haveTrigger;
#pragma warning restore CS0169, CS0414
    private bool isGetOres;

    /// <summary>The ore's own row of the ore table: its kind is what goes into the inventory.</summary>
    public RawOres OresData = new();

    private string InstanceID = string.Empty;

    /// <summary>The ore's collected key: the decimal text of the component's instance id.</summary>
    public string CollectedKey => InstanceID.Length > 0 ? InstanceID : KeyOf(this);

    /// <summary>Whether the ore had been collected in an earlier run when the scene started.</summary>
    public bool WasCollected => isGetOres;

    internal static string KeyOf(Ores ore) => ore.GetInstanceID().ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        InstanceID = KeyOf(this);
        var profiler = GameManager.Instance?.PlayerProfiler;
        isGetOres = profiler?.IsCollected(InstanceID) ?? Prefs.HasKey(InstanceID);
        if (isGetOres) Destroy(GameObject);
    }

    /// <summary>The pick attempt: room in the inventory first, then the ore must be free of terrain.</summary>
    public void OnClick()
    {
        var profiler = GameManager.Instance?.PlayerProfiler;
        if (profiler == null) return;
        if (!profiler.InventoryProfile.CheckFull(1))
        {
            var ui = UIManager.Instance;
            if (IsAlive(ui) && IsAlive(ui!.InGamePanel)) ui.InGamePanel.DialogFullInventory();
            return;
        }
        if (Physics.CheckSphere(Transform.Position, BuriedRadius, Layers.MaskOf(GameLayers.Terrain))) return;
        GetOres();
    }

    private void GetOres()
    {
        var audio = AudioManager.Instance;
        if (IsAlive(audio)) audio!.PlaySound(SoundType.Ore);
        if (InstanceID.Length == 0) InstanceID = KeyOf(this);
        // The mark is stored with the inventory at the next save, so a close in between loses neither.
        var profiler = GameManager.Instance!.PlayerProfiler;
        profiler.MarkCollected(InstanceID);
        profiler.InventoryProfile.Add(OresData.OresType, 1);
        Destroy(GameObject);
    }

    public void SetInfo(RawOres oresData)
    {
        OresData = oresData;
    }
}
