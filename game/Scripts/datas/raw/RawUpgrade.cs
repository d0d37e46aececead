/// <summary>One level of a stat's upgrade table; the list index is the level.</summary>
[Serializable]
public class RawUpgrade
{
    public int stt;
    public IndexType IndexType;
    /// <summary>The stat's value at this level (truncated toward zero where applied).</summary>
    public float Upgrade;
    /// <summary>Money asked at this level (truncated toward zero where shown or charged).</summary>
    public float Price;
}
