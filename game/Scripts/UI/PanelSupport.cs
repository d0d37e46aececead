using System.Globalization;
using Strata.Engine;
using Zelt.Ads;

/// <summary>What the station panels reach on every press: the profile, the sounds and the ad manager.</summary>
internal static class PanelSupport
{
    public static readonly CultureInfo Text = CultureInfo.InvariantCulture;

    /// <summary>The player's stats, or null before the game manager exists.</summary>
    public static IndexProfile? Stats
    {
        get
        {
            var manager = GameManager.Instance;
            return EngineObject.IsAlive(manager) ? manager!.PlayerProfiler?.IndexProfile : null;
        }
    }

    /// <summary>The player's inventory, or null before the game manager exists.</summary>
    public static InventoryProfile? Inventory
    {
        get
        {
            var manager = GameManager.Instance;
            return EngineObject.IsAlive(manager) ? manager!.PlayerProfiler?.InventoryProfile : null;
        }
    }

    public static GameManager? Manager
    {
        get
        {
            var manager = GameManager.Instance;
            return EngineObject.IsAlive(manager) ? manager : null;
        }
    }

    public static void PlaySound(SoundType sound)
    {
        var audio = AudioManager.Instance;
        if (EngineObject.IsAlive(audio)) audio!.PlaySound(sound);
    }

    /// <summary>
    /// Asks the ad manager for an advertisement. Without a manager no advertisement is shown, so the
    /// completion never runs, as when the manager declines.
    /// </summary>
    public static void ShowAd(AdsType type, Action completion, string placement)
    {
        var ads = AdManager.Instance;
        if (!EngineObject.IsAlive(ads)) return;
        ads!.Show(type, completion, placement);
    }

    /// <summary>"{0}$" for an amount.</summary>
    public static string Dollars(float amount) => string.Format(Text, "{0}$", amount);

    public static string Dollars(int amount) => string.Format(Text, "{0}$", amount);
}
