using Strata.Engine;

namespace Strata.UI;

/// <summary>
/// Routes pointers to the UI. Once per frame, in the engine's input stage after the backend has fed
/// <see cref="Input"/>, every touch (id = finger id, 0 and up) — or, when no touch exists, the mouse's
/// first button (id -1) — is tested against the enabled canvases, topmost first. A pointer going down
/// on a raycast target sends pointer-down to the nearest handler at or above the element hit; its
/// movements go to the drag handler found the same way; its release sends pointer-up to the element
/// that got the pointer-down and, when released over the same clickable element, a click. Pointers
/// that hit no UI element are left to the 3D view: <see cref="IsPointerOverUI"/> tells them apart.
/// While <see cref="Input.Enabled"/> is false (a full-screen overlay is up) every pressed pointer is
/// released without a click. Keys reach buttons through <see cref="ButtonKeys"/>.
/// </summary>
public static class UIInput
{
    /// <summary>Hook order in the input stage: after the backend's own input hooks.</summary>
    public const int HookOrder = 100;

    private sealed class PointerState
    {
        public int Id;
        public Vector2 Position;
        public Vector2 PressPosition;
        public GameObject? Press;     // got the down (or would get the click)
        public GameObject? Click;     // the click handler chosen at press
        public GameObject? Drag;
        public bool OverUI;
    }

    private readonly record struct Pointer(int Id, Vector2 Position, TouchPhase Phase);

    private static readonly Dictionary<int, PointerState> Pressed = new();
    private static readonly List<Pointer> Frame = new();
    private static readonly HashSet<int> Seen = new();
    private static readonly List<PointerState> Gone = new();
    private static readonly Dictionary<int, bool> Hover = new();
    private static bool _installed;

    internal static void EnsureInstalled()
    {
        if (_installed) return;
        _installed = true;
        Strata.Engine.Engine.AddHook(EngineStage.Input, Process, HookOrder);
        Strata.Engine.Engine.ResetHandlers += () => { Pressed.Clear(); Hover.Clear(); };
    }

    /// <summary>
    /// True when the pointer is pressed on a UI element, or (a pointer that is up, such as a hovering
    /// mouse) lies over one now. Pointers for which this is false belong to the 3D view.
    /// </summary>
    public static bool IsPointerOverUI(int pointerId)
    {
        if (Pressed.TryGetValue(pointerId, out var s)) return s.OverUI;
        return Hover.TryGetValue(pointerId, out var over) && over;
    }

    /// <summary>True when any pointer is pressed on a UI element.</summary>
    public static bool AnyPointerOverUI
    {
        get
        {
            foreach (var p in Pressed.Values) if (p.OverUI) return true;
            return false;
        }
    }

    private struct HitFinder(Vector2 position) : INodeVisitor
    {
        public GameObject? Hit;

        public void Visit(in UINode node)
        {
            // later nodes lie on top: the last hit wins
            if (!node.Hittable || !node.ScreenRect.Contains(position)) return;
            var components = node.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Graphic g && g.raycastTarget && g.IsActiveAndEnabled) { Hit = node.GameObject; return; }
        }
    }

    /// <summary>The topmost raycast target under a screen position (pixels, y up), or null.</summary>
    public static GameObject? Raycast(Vector2 screenPosition)
    {
        var canvases = Canvas.AllEnabled;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var finder = new HitFinder(screenPosition);
            UILayout.Walk(canvases[c], ref finder);
            if (finder.Hit != null) return finder.Hit;
        }
        return null;
    }

    /// <summary>True when a screen position lies over a UI raycast target.</summary>
    public static bool IsOverUI(Vector2 screenPosition) => Raycast(screenPosition) != null;

    /// <summary>The nearest enabled handler of type T at or above the object, as its object.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
                if (c is T && c is Behaviour b && b.IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    private static void Process()
    {
        if (Canvas.AllEnabled.Count == 0 && Pressed.Count == 0) return;
        if (!Input.Enabled)
        {
            Gone.Clear();
            Gone.AddRange(Pressed.Values);
            Pressed.Clear();
            foreach (var s in Gone) Release(s, s.Position, click: false);
            return;
        }

        Gather();
        Seen.Clear();
        foreach (var p in Frame)
        {
            Seen.Add(p.Id);
            switch (p.Phase)
            {
                case TouchPhase.Began: Down(p); break;
                case TouchPhase.Moved: case TouchPhase.Stationary: Move(p); break;
                case TouchPhase.Ended: Up(p, click: true); break;
                case TouchPhase.Canceled: Up(p, click: false); break;
            }
        }
        // pointers that vanished without an end
        Gone.Clear();
        foreach (var s in Pressed.Values) if (!Seen.Contains(s.Id)) Gone.Add(s);
        foreach (var s in Gone) { Pressed.Remove(s.Id); Release(s, s.Position, click: false); }
    }

    private static void Gather()
    {
        Frame.Clear();
        var touches = Input.Touches;
        if (touches.Count > 0)
        {
            for (int i = 0; i < touches.Count; i++) { var t = touches[i]; Frame.Add(new Pointer(t.fingerId, t.position, t.phase)); }
            return;
        }
        var mouse = Input.MousePosition;
        Hover[-1] = Pressed.TryGetValue(-1, out var held) ? held.OverUI : IsOverUI(mouse);
        if (Input.GetMouseButtonDown(0)) Frame.Add(new Pointer(-1, mouse, TouchPhase.Began));
        else if (Input.GetMouseButtonUp(0)) Frame.Add(new Pointer(-1, mouse, TouchPhase.Ended));
        else if (Input.GetMouseButton(0)) Frame.Add(new Pointer(-1, mouse, TouchPhase.Moved));
    }

    private static void Down(Pointer p)
    {
        if (Pressed.TryGetValue(p.Id, out var old)) { Pressed.Remove(p.Id); Release(old, p.Position, click: false); }
        var hit = Raycast(p.Position);
        var s = new PointerState { Id = p.Id, Position = p.Position, PressPosition = p.Position, OverUI = hit != null };
        Pressed[p.Id] = s;
        if (hit == null) return;
        var down = FindHandler<IPointerDownHandler>(hit);
        s.Click = FindHandler<IPointerClickHandler>(hit);
        s.Press = down ?? s.Click;
        s.Drag = FindHandler<IDragHandler>(hit);
        if (down != null) Send<IPointerDownHandler>(down, Data(s, p.Position, Vector2.zero, hit), (h, d) => h.OnPointerDown(d));
    }

    private static void Move(Pointer p)
    {
        // a pointer that went down while the UI was not listening (an overlay was up) stays unseen until it is released
        if (!Pressed.TryGetValue(p.Id, out var s)) return;
        var delta = p.Position - s.Position;
        if (delta.sqrMagnitude <= 0f) return;
        s.Position = p.Position;
        if (s.Drag != null) Send<IDragHandler>(s.Drag, Data(s, p.Position, delta, null), (h, d) => h.OnDrag(d));
    }

    private static void Up(Pointer p, bool click)
    {
        if (!Pressed.TryGetValue(p.Id, out var s)) return;
        Pressed.Remove(p.Id);
        if (p.Position != s.Position && s.Drag != null)
        {
            var delta = p.Position - s.Position;
            s.Position = p.Position;
            Send<IDragHandler>(s.Drag, Data(s, p.Position, delta, null), (h, d) => h.OnDrag(d));
        }
        Release(s, p.Position, click);
    }

    private static void Release(PointerState s, Vector2 position, bool click)
    {
        if (!s.OverUI) return;
        GameObject? hit = click ? Raycast(position) : null;
        var data = Data(s, position, Vector2.zero, hit);
        if (s.Press != null) Send<IPointerUpHandler>(s.Press, data, (h, d) => h.OnPointerUp(d));
        if (click && s.Click != null && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), s.Click))
            Send<IPointerClickHandler>(s.Click, data, (h, d) => h.OnPointerClick(d));
    }

    private static PointerEventData Data(PointerState s, Vector2 position, Vector2 delta, GameObject? current) => new()
    {
        pointerId = s.Id, position = position, delta = delta, pressPosition = s.PressPosition,
        pointerPress = s.Press, pointerCurrentRaycast = current,
    };

    private static void Send<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (!EngineObject.IsAlive(target)) return;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || c is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try { call(handler, data); }
            catch (Exception ex) { Log.Error($"{ex.GetType().FullName}: {ex.Message} in {c.GetType().FullName} on \"{target.Name}\"\n{ex.StackTrace}"); }
        }
    }
}
