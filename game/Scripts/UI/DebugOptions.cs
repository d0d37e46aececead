using Strata.Engine;

/// <summary>
/// The game's debug options, offered to testers by the in-game debug console of developer runs: add an
/// amount to a stat (negative to take; refused when the stat would fall below 0) or add ores.
/// </summary>
public class DebugOptions
{
    public IndexType indexType;
    public int amount;
    public OresType OresType;
    public int OresAmount;

    public void AddIndexType()
    {
        var stats = PanelSupport.Stats;
        if (stats == null)
        {
            Log.Warning("No player profile yet; nothing was added.");
            return;
        }
        if (stats.GetIndexUnit(indexType) == null)
        {
            Log.Warning($"{indexType} is not a stat of the profile; nothing was added.");
            return;
        }
        stats.ChangeIndex(indexType, amount, true);
    }

    public void AddOres()
    {
        var ui = UIManager.Instance;
        if (!EngineObject.IsAlive(ui) || !EngineObject.IsAlive(ui!.SellOresPanel))
        {
            Log.Warning("Ores can be added only in the game scene.");
            return;
        }
        ui.SellOresPanel.AddInventory(OresType, OresAmount);
    }
}
