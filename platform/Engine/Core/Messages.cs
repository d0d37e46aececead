/*
 * Looks up a no-argument instance method by name through reflection and calls it on one component,
 * on an object's components, or down an object tree. Delivery goes through DeliverToComponent,
 * whose result tells the senders whether a receiver existed and so whether to log the
 * missing-receiver error.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Strata.Engine;

/// <summary>Named, parameterless messages sent to components by method name.</summary>
internal static class Messages
{
    /// <summary>
    /// A stored null records that the type lacks the method, so the failed search is not repeated.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    internal static void Send(GameObject go, string method, SendMessageOptions options)
    {
        if (!DeliverTo(go, method) && options == SendMessageOptions.RequireReceiver)
            Log.Error($"SendMessage {method} has no receiver!");
    }

    internal static void Send(Component c, string method, SendMessageOptions options)
    {
        if (!DeliverToComponent(c, method) && options == SendMessageOptions.RequireReceiver)
            Log.Error($"SendMessage {method} has no receiver!");
    }

    internal static void Broadcast(GameObject go, string method, SendMessageOptions options)
    {
        bool any = false;
        Walk(go);
        if (!any && options == SendMessageOptions.RequireReceiver)
            Log.Error($"BroadcastMessage {method} has no receiver!");

        void Walk(GameObject g)
        {
            // An inactive object cuts off its whole subtree; Send makes no such check.
            if (!g.ActiveInHierarchy) return;
            any |= DeliverTo(g, method);
            foreach (var child in g.Transform.Children.ToArray()) Walk(child.GameObject);
        }
    }

    private static bool DeliverTo(GameObject go, string method)
    {
        bool any = false;
        // Iterates a copy because a receiver may change the list; |= still delivers after an
        // earlier success, where || would stop.
        foreach (var c in go.ComponentList.ToArray()) any |= DeliverToComponent(c, method);
        return any;
    }

    private static bool DeliverToComponent(Component c, string method)
    {
        if (c.IsDestroyed) return false;
        var m = Cache.GetOrAdd((c.GetType(), method), static key => Find(key.Item1, key.Item2));
        if (m == null) return false;
        // A receiver that throws is reported and still counts as found, so later components get
        // the message.
        try { m.Invoke(c, null); }
        catch (TargetInvocationException ex) { World.ReportException(ex.InnerException ?? ex, c, method); }
        return true;
    }

    private static MethodInfo? Find(Type type, string name)
    {
        // Climbs from the most derived type because reflection on a derived type omits private
        // base methods; the nearest declaration wins.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }
}
