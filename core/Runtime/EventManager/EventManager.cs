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

        // the bus lives for the process; an engine reset (a new process, for tests) empties it
        static EventManager() => Strata.Engine.Engine.ResetHandlers += () => instance?.RemoveAllListener();

        public static EventManager Instance => instance ??= new EventManager();

        private Dictionary<Type, EventDelegate>? delegates = new();
        private Dictionary<ListenerKey, EventDelegate>? delegateLookup = new();

        /// <summary>
        /// A listener's identity: its object (by reference) and its method. Delegate equality would also
        /// compare the delegate type, so one method registered for two event classes would count twice.
        /// </summary>
        private readonly struct ListenerKey(object? target, System.Reflection.MethodInfo method) : IEquatable<ListenerKey>
        {
            private readonly object? target = target;
            private readonly System.Reflection.MethodInfo method = method;

            public static ListenerKey Of(Delegate del) => new(del.Target, del.Method);

            public bool Equals(ListenerKey other) => ReferenceEquals(target, other.target) && method.Equals(other.method);
            public override bool Equals(object? obj) => obj is ListenerKey other && Equals(other);
            public override int GetHashCode() =>
                HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(target), method);
        }

        public int DelegateLookupCount => delegateLookup?.Count ?? 0;

        public void AddListener<T>(EventDelegate<T> del) where T : GameEvent
        {
            delegates ??= new Dictionary<Type, EventDelegate>();
            delegateLookup ??= new Dictionary<ListenerKey, EventDelegate>();
            var key = ListenerKey.Of(del);
            if (delegateLookup.ContainsKey(key)) return;

            EventDelegate internalDelegate = e => del((T)e);
            delegateLookup[key] = internalDelegate;

            if (delegates.TryGetValue(typeof(T), out var chain))
                delegates[typeof(T)] = chain + internalDelegate;
            else
                delegates[typeof(T)] = internalDelegate;
        }

        /// <summary>Declared for callers that only name the type; it registers nothing.</summary>
        public void AddListener<T>() { }

        public void RemoveListener<T>(EventDelegate<T> del) where T : GameEvent
        {
            var key = ListenerKey.Of(del);
            if (delegateLookup == null || !delegateLookup.TryGetValue(key, out var internalDelegate)) return;
            if (delegates != null && delegates.TryGetValue(typeof(T), out var chain))
            {
                var shortened = chain - internalDelegate;
                if (shortened == null) delegates.Remove(typeof(T));
                else delegates[typeof(T)] = shortened;
            }
            delegateLookup.Remove(key);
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
