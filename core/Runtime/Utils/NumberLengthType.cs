namespace Tervalo.Core.Runtime.Utils
{
    /// <summary>The widest number still written in full.</summary>
    public enum NumberLengthType : byte
    {
        Short = 1,
        Medium = 2,
        Long = 3,
        VeryLong = 4,
    }
}
