namespace Tervalo.Core.Runtime.Pool
{
    /// <summary>How a pooled object hears that it was taken ("OnFastInstantiate") or returned ("OnFastDestroy").</summary>
    public enum PoolItemNotificationType
    {
        None = 0,
        Interface = 1,
        SendMessage = 2,
        BroadcastMessage = 3,
    }
}
