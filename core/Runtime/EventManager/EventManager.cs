namespace Tervalo.Core.Runtime.EventManager
{
    /// <summary>Base of every event carried by the bus.</summary>
    public class GameEvent { }

    /// <summary>For components that register and remove their listeners as a group.</summary>
    public interface IEventHandler
    {
        void SubscribeEvents();
        void UnsubscribeEvents();
    }

    /// <summary>
    /// The process-wide event bus. Listeners are called in registration order for events of exactly
    /// their class; the same method of the same object counts as one listener.
    /// </summary>
    public class EventManager
    {
        public delegate void EventDelegate<T>(T e) where T : GameEvent;
        private delegate void EventDelegate(GameEvent e);

        private static EventManager? instance;

        public static EventManager Instance => instance ??= new EventManager();

        private Dictionary<Type, EventDelegate>? delegates = new();
        private Dictionary<Delegate, EventDelegate>? delegateLookup = new();

        public int DelegateLookupCount => delegateLookup?.Count ?? 0;

        public void AddListener<T>(EventDelegate<T> del) where T : GameEvent
        {
            delegates ??= new Dictionary<Type, EventDelegate>();
            delegateLookup ??= new Dictionary<Delegate, EventDelegate>();
            if (delegateLookup.ContainsKey(del)) return;

            EventDelegate internalDelegate = e => del((T)e);
            delegateLookup[del] = internalDelegate;

            if (delegates.TryGetValue(typeof(T), out var chain))
                delegates[typeof(T)] = chain + internalDelegate;
            else
                delegates[typeof(T)] = internalDelegate;
        }

        /// <summary>Declared for callers that only name the type; it registers nothing.</summary>
        public void AddListener<T>() { }

        public void RemoveListener<T>(EventDelegate<T> del) where T : GameEvent
        {
            if (delegateLookup == null || !delegateLookup.TryGetValue(del, out var internalDelegate)) return;
            if (delegates != null && delegates.TryGetValue(typeof(T), out var chain))
            {
                var shortened = chain - internalDelegate;
                if (shortened == null) delegates.Remove(typeof(T));
                else delegates[typeof(T)] = shortened;
            }
            delegateLookup.Remove(del);
        }

        public void Raise(GameEvent e)
        {
            if (delegates != null && delegates.TryGetValue(e.GetType(), out var chain))
                chain.Invoke(e);
        }

        public void RemoveAllListener()
        {
            delegates?.Clear();
            delegateLookup?.Clear();
        }
    }
}
