/// <summary>One row of the ore table.</summary>
[Serializable]
public class RawOres
{
    public OresType OresType;
    /// <summary>Money paid for one ore of this kind at the sell station.</summary>
    public float Price;
    public int Count;
    public float Depth;
}
