using Strata.Engine;
using Tervalo.Tracking;

/// <summary>What the shop's pieces share: price tables, payment and the purchase report.</summary>
internal static class ShopSupport
{
    public const string UpgradeEvent = "upgrade";
    public const string TypeParameter = "type";

    /// <summary>The price table of a key, with a warning when the upgrade data has none.</summary>
    public static List<RawUpgrade>? Table(IndexType key, string who)
    {
        var table = PanelSupport.Manager?.UpgradeData?.GetData(key);
        if (table == null || table.Count == 0 || table[0] == null)
        {
            Log.Warning($"The upgrade data has no price table for {key}; {who} cannot be bought.");
            return null;
        }
        return table;
    }

    /// <summary>The price of the first row, truncated toward zero.</summary>
    public static int FirstPrice(List<RawUpgrade>? table) => table is { Count: > 0 } && table[0] != null ? (int)table[0].Price : 0;

    /// <summary>Whether the money covers a price.</summary>
    public static bool CanPay(int price)
    {
        var stats = PanelSupport.Stats;
        return stats != null && stats.CheckIndex(IndexType.Dolar, -price);
    }

    /// <summary>Takes the price; false, with nothing changed, when the money does not cover it.</summary>
    public static bool Pay(int price)
    {
        var stats = PanelSupport.Stats;
        if (stats == null || !stats.CheckIndex(IndexType.Dolar, -price)) return false;
        stats.ChangeIndex(IndexType.Dolar, -price, true);
        return true;
    }

    public static void Report(IndexType type) => TrackingManager.TrackEvent(UpgradeEvent, TypeParameter, type.ToString());
}
