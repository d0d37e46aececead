/*
 * Gives UI tests an isolated engine, fixed frame steps, builders for canvases and elements, and
 * simulated touch and mouse input. xUnit constructs the test class anew for each test, so the
 * sandbox and screen size are set before the test body and Dispose cleans up after it. The input
 * helpers change the input state and then step one frame, so the engine has run on the new state
 * when they return. Painting is separate: it collects draw commands without stepping.
 */
using Strata.Engine;
using Strata.UI;

namespace UI.Tests;

/// <summary>A fresh engine on a 1920×1080 window (one canvas unit is one pixel) for every test.</summary>
public abstract class UiFixture : IDisposable
{
    /// <summary>
    /// A power of two, so frame times add up without rounding in binary floating point: sixteen
    /// frames are exactly 1 s.
    /// </summary>
    protected const float Dt = 1f / 16f;
    private readonly EngineSandbox _sandbox = new("ui");
    protected Log.LogCapture LogLines => _sandbox.LogLines;
    /// <summary>
    /// Captured before any test code runs, so a test may replace the static measuring function and
    /// Dispose can put this one back.
    /// </summary>
    private readonly Func<string, float, Vector2> _measure = Overlay2D.MeasureText;

    protected UiFixture()
    {
        Screen.Width = 1920;
        Screen.Height = 1080;
    }

    /// <summary>
    /// An override must call this base method, or the sandbox and a replaced text measure outlive
    /// the test.
    /// </summary>
    public virtual void Dispose()
    {
        Overlay2D.MeasureText = _measure;
        _sandbox.Dispose();
    }

    /// <summary>
    /// Does not call Input.BeginFrame itself; use Idle when ended touches have to drop out.
    /// </summary>
    protected static void Frame() => Engine.Step(Dt);

    protected static void Frames(int n) { for (int i = 0; i < n; i++) Engine.Step(Dt); }

    /// <summary>Runs frames covering <paramref name="seconds"/> of real time.</summary>
    protected static void Run(float seconds) => Engine.Run((int)MathF.Ceiling(seconds / Dt - 1e-4f), Dt);

    protected static Canvas MakeCanvas(int order = 0, string name = "Canvas")
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        if (order != 0)
        {
            // The order is changed while the canvas is disabled, so it is already final when the
            // canvas is enabled again.
            canvas.Enabled = false;
            canvas.sortingOrder = order;
            canvas.Enabled = true;
        }
        return canvas;
    }

    /// <summary>An element whose bottom-left corner is at (x, y) of its parent, in canvas units.</summary>
    protected static GameObject Element(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Place(Vector2.zero, new Vector2(x, y), new Vector2(w, h));
        return go;
    }

    protected static Image ImageAt(Transform parent, string name, float x, float y, float w, float h)
    {
        var img = Element(parent, name, x, y, w, h).AddComponent<Image>();
        return img;
    }

    protected static Button ButtonAt(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = Element(parent, name, x, y, w, h);
        // Added first, so the image is already on the object when the button arrives.
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    protected static void TouchDown(int id, float x, float y) => Touch(id, x, y, TouchPhase.Began);
    protected static void TouchMove(int id, float x, float y) => Touch(id, x, y, TouchPhase.Moved);
    protected static void TouchUp(int id, float x, float y) => Touch(id, x, y, TouchPhase.Ended);

    protected static void Touch(int id, float x, float y, TouchPhase phase)
    {
        // Comes before SetTouch because starting a frame drops ended touches. A touch set to Ended
        // therefore lasts through this step and goes at the next BeginFrame.
        Input.BeginFrame();
        Input.SetTouch(id, new Vector2(x, y), phase);
        Engine.Step(Dt);
    }

    /// <summary>A frame with no pointer change (ended touches drop out of the list).</summary>
    protected static void Idle()
    {
        Input.BeginFrame();
        Engine.Step(Dt);
    }

    protected static void MouseDown(float x, float y)
    {
        Input.SetMousePosition(new Vector2(x, y));
        // Unlike in Touch, the mouse state is set before BeginFrame; keep this order in the three
        // mouse helpers.
        Input.PressKey(KeyCode.Mouse0);
        Input.BeginFrame();
        Engine.Step(Dt);
    }

    protected static void MouseMove(float x, float y)
    {
        Input.SetMousePosition(new Vector2(x, y));
        Input.BeginFrame();
        Engine.Step(Dt);
    }

    protected static void MouseUp(float x, float y)
    {
        Input.SetMousePosition(new Vector2(x, y));
        Input.ReleaseKey(KeyCode.Mouse0);
        Input.BeginFrame();
        Engine.Step(Dt);
    }

    protected static List<Draw2DCommand> Paint()
    {
        // A new list for each call, so two paints in one test can be compared.
        var list = new Draw2DList();
        Overlay2D.PaintAll(list);
        return list.Commands.ToList();
    }
}

/// <summary>Records the pointer events it receives.</summary>
public sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>
    /// Filled in step with Data: the same index in both lists is the same event.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<PointerEventData> Data = new();

    public void OnPointerDown(PointerEventData e) { Events.Add("down"); Data.Add(e); }
    public void OnPointerUp(PointerEventData e) { Events.Add("up"); Data.Add(e); }
    public void OnDrag(PointerEventData e) { Events.Add("drag"); Data.Add(e); }
}
