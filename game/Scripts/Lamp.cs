using Strata.Engine;

/// <summary>The player's lamp: its light is on while the lamp stat is owned (above 0).</summary>
public class Lamp : Behaviour
{
    [SerializeField] private GameObject? light;
    private IndexUnit? indexUnit;

    /// <summary>Sets the light object (scene builders).</summary>
    public void Setup(GameObject lightObject) => light = lightObject;

    public GameObject? LightObject => light;

    protected override void Start()
    {
        indexUnit = GameManager.Instance?.PlayerProfiler.IndexProfile.GetIndexUnit(IndexType.Lamp);
    }

    protected override void Update()
    {
        if (light == null || indexUnit == null) return;
        light.SetActive(indexUnit.Amount > 0);
    }
}
