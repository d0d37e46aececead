using Tervalo.Core.Runtime.EventManager;

/// <summary>The inventory changed: the changed row (none after a sell-all), the item count and the room.</summary>
public class InventoryChangeEvent : GameEvent
{
    public InventoryInfo? InventoryInfo;
    public int TotalInventoryCount;
    public int TotalInventoryCountMax;

    public InventoryChangeEvent(InventoryInfo? inventoryInfo, int totalInventoryCount, int totalInventoryCountMax)
    {
        InventoryInfo = inventoryInfo;
        TotalInventoryCount = totalInventoryCount;
        TotalInventoryCountMax = totalInventoryCountMax;
    }
}
