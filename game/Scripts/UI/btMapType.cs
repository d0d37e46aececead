/// <summary>The station zone the player stands in, and so the panel the HUD's open button opens.</summary>
public enum btMapType
{
    None = 0,
    Sell = 1,
    Upgrade = 2,
    Save = 3,
}
