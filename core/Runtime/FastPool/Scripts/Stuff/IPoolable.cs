namespace Tervalo.Core.Runtime.Pool
{
    /// <summary>A plain object that <see cref="MemoryPool{T}"/> resets when it is given back.</summary>
    public interface IPoolable
    {
        void Reset();
    }
}
