namespace Strata.Engine;

/// <summary>
/// What a renderer draws, kept up to date as things come and go: mesh renderers, sprites and world
/// labels join when they are enabled on an active object and leave when disabled, deactivated or
/// destroyed; lights join and leave with their enable callbacks. Nothing has to scan the scene to
/// find them. The order of the mesh, sprite and label lists is not meaningful (a leaver's place is
/// taken by the last entry); lights keep the order they were enabled in.
/// </summary>
public static class RenderLists
{
    private static readonly SlotList<MeshRenderer> MeshList = new();
    private static readonly SlotList<SpriteRenderer> SpriteList = new();
    private static readonly SlotList<WorldLabel> LabelList = new();
    private static readonly List<Light> LightList = new();

    public static IReadOnlyList<MeshRenderer> Meshes => MeshList.Items;
    public static IReadOnlyList<SpriteRenderer> Sprites => SpriteList.Items;
    public static IReadOnlyList<WorldLabel> Labels => LabelList.Items;
    public static IReadOnlyList<Light> Lights => LightList;

    internal static void Set(MeshRenderer r, bool listed) => MeshList.Set(r, listed);
    internal static void Set(SpriteRenderer s, bool listed) => SpriteList.Set(s, listed);
    internal static void Set(WorldLabel l, bool listed) => LabelList.Set(l, listed);

    internal static void Set(Light light, bool listed)
    {
        if (!listed) LightList.Remove(light);
        else if (!LightList.Contains(light)) LightList.Add(light);
    }

    internal static void Reset()
    {
        MeshList.Clear(); SpriteList.Clear(); LabelList.Clear(); LightList.Clear();
    }
}

/// <summary>A component that a <see cref="SlotList{T}"/> holds; it remembers where, for removal in constant time.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>An unordered list with constant-time add and remove of members that know their place.</summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    public readonly List<T> Items = new(256);

    public void Set(T item, bool listed)
    {
        if (listed == (item.Slot >= 0)) return;
        if (listed)
        {
            item.Slot = Items.Count;
            Items.Add(item);
            return;
        }
        int at = item.Slot, last = Items.Count - 1;
        if (at > last || !ReferenceEquals(Items[at], item)) { item.Slot = -1; return; }
        if (at != last)
        {
            Items[at] = Items[last];
            Items[at].Slot = at;
        }
        Items.RemoveAt(last);
        item.Slot = -1;
    }

    public void Clear()
    {
        foreach (var item in Items) item.Slot = -1;
        Items.Clear();
    }
}
