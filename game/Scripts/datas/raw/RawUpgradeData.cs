using Strata.Engine;

/// <summary>A plain list of upgrade rows; kept for the designers, not read by the game.</summary>
public class RawUpgradeData : DataAsset
{
    public List<RawUpgrade> rawUpgrades = new();
}
