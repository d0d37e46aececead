using Strata.Engine;

/// <summary>A plain list of ore rows; kept for the designers, not read by the game.</summary>
public class RawOresData : DataAsset
{
    public List<RawOres> rawOress = new();
}
