using Strata.Engine;

namespace DeepMine.Content;

/// <summary>The colours the HUD and the panels are painted in.</summary>
internal static class UiPalette
{
    // HUD
    public static readonly Color Panel = new(0.06f, 0.07f, 0.09f, 0.72f);
    public static readonly Color BarBack = new(0.1f, 0.1f, 0.12f, 0.85f);
    public static readonly Color HealthColor = new(0.86f, 0.2f, 0.24f, 1f);
    public static readonly Color BatteryColor = new(0.32f, 0.85f, 0.36f, 1f);
    public static readonly Color ButtonFace = new(0.16f, 0.18f, 0.22f, 0.82f);
    public static readonly Color DigFace = new(0.82f, 0.52f, 0.16f, 0.92f);
    public static readonly Color KeyHint = new(1f, 0.85f, 0.4f, 1f);

    // panels
    public static readonly Color CardColor = new(0.11f, 0.13f, 0.17f, 0.97f);
    public static readonly Color RowColor = new(0.17f, 0.19f, 0.24f, 1f);
    public static readonly Color RowAltColor = new(0.14f, 0.16f, 0.2f, 1f);
    public static readonly Color Green = new(0.24f, 0.62f, 0.3f, 1f);
    public static readonly Color Orange = new(0.88f, 0.55f, 0.12f, 1f);
    public static readonly Color Grey = new(0.32f, 0.34f, 0.4f, 1f);
    public static readonly Color Red = new(0.7f, 0.2f, 0.2f, 1f);
    public static readonly Color Dim = new(0.75f, 0.78f, 0.85f, 1f);

    // both
    /// <summary>Money: the HUD's amount and the panels' prices and totals.</summary>
    public static readonly Color Gold = new(1f, 0.85f, 0.35f, 1f);
    /// <summary>The "Battery low" strip, on the HUD and over the ad break.</summary>
    public static readonly Color WarningStrip = new(0.55f, 0.42f, 0.05f, 0.9f);
}
