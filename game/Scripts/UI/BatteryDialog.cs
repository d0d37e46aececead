using Strata.Engine;
using Strata.UI;

/// <summary>
/// The low and critical battery warnings, read every frame from the battery bar's displayed fill:
/// low below 0.33 and above 0.2, critical at 0.2 and below.
/// </summary>
public class BatteryDialog : Behaviour
{
    public const float Low = 0.33f;
    public const float Critical = 0.2f;

    public GameObject? _batteryLow;
    public GameObject? _batteryCritical;
    public Image? fill;
    /// <summary>The battery is low; the ad break waits while it is.</summary>
    public bool isShow;

    /// <summary>Sets the editor fields (scene builders).</summary>
    public void Setup(GameObject low, GameObject critical, Image batteryFill)
    {
        _batteryLow = low;
        _batteryCritical = critical;
        fill = batteryFill;
    }

    protected override void Update()
    {
        if (fill == null) return;
        float f = fill.fillAmount;
        isShow = f < Low;
        _batteryLow?.SetActive(f < Low && f > Critical);
        _batteryCritical?.SetActive(f <= Critical);
    }
}
