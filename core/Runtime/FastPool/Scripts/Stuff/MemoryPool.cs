namespace Tervalo.Core.Runtime.Pool
{
    /// <summary>A small thread-safe pool of plain objects, preallocated with <c>maxCount</c> items.</summary>
    public class MemoryPool<T> where T : IPoolable, new()
    {
        private readonly Stack<T> _items;
        private readonly object _sync;

        public MemoryPool(int maxCount)
        {
            _items = new Stack<T>(maxCount);
            for (int i = 0; i < maxCount; i++)
            {
                _items.Push(new T());
            }
            _sync = new object();
        }

        public T Get()
        {
            lock (_sync)
            {
                return _items.Count > 0 ? _items.Pop() : new T();
            }
        }

        /// <summary>Resets <paramref name="item"/> and keeps it for a later <see cref="Get"/>; null is ignored.</summary>
        public void Free(T item)
        {
            if (item == null)
            {
                return;
            }
            lock (_sync)
            {
                item.Reset();
                _items.Push(item);
            }
        }
    }
}
