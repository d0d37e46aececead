using Strata.Engine;

namespace Strata.Services.Ads;

/// <summary>
/// What the SDK puts on the screen, as 2D drawing commands for the backend: banners and medium rectangles at
/// their places, the full-screen advertisement with its countdown and close button, and the mediation
/// debugger panel; and the clicks on them. Clicks are read from the raw input (the game's input is switched
/// off while an advertisement or the debugger covers it) late in the frame, so what they cause reaches the
/// game at the start of the next one. Escape works as the phone's back button: it closes what may be closed.
/// </summary>
internal static class AdSurfaces
{
    /// <summary>Drawing orders: above the game's UI, the full-screen advertisement above the views, the debugger on top.</summary>
    public const int ViewOrder = 9000, FullscreenOrder = 10000, DebuggerOrder = 11000;

    /// <summary>Order of the click handling among the late-simulation work.</summary>
    public const int InputOrder = 1000;

    private static bool installed;

    private static readonly Color[] Palette =
    [
        new(0.16f, 0.45f, 0.78f), new(0.85f, 0.42f, 0.16f), new(0.22f, 0.62f, 0.38f),
        new(0.62f, 0.26f, 0.66f), new(0.80f, 0.22f, 0.30f), new(0.18f, 0.58f, 0.62f),
    ];

    private static readonly Color Ink = Color.white;
    private static readonly Color Shade = new(0.04f, 0.04f, 0.06f, 0.94f);
    private static readonly Color PanelColor = new(0.10f, 0.11f, 0.14f, 0.97f);
    private static readonly Color ButtonColor = new(0.25f, 0.27f, 0.32f, 1f);

    /// <summary>Size unit of the SDK's own drawings: 1 on a 720-pixel-high screen.</summary>
    public static float Unit => Math.Max(0.5f, Math.Min(Screen.Width, Screen.Height) / 720f);

    public static void Install()
    {
        if (installed) return;
        installed = true;
        Overlay2D.AddPainter(ViewOrder, PaintViews);
        Overlay2D.AddPainter(FullscreenOrder, PaintFullscreen);
        Overlay2D.AddPainter(DebuggerOrder, PaintDebugger);
        Strata.Engine.Engine.AddHook(EngineStage.LateSimulation, HandleInput, InputOrder);
        InputStack.Add(new Cover(), InputPriority.FullscreenOverlay);
    }

    /// <summary>The top of the input stack: while a full-screen advertisement or the debugger is up, the game below gets no keys.</summary>
    private sealed class Cover : IInputConsumer
    {
        public bool HandleInput(InputContext input) => AdMediationSdk.Overlay != null || AdMediationSdk.Debugger.IsOpen;
    }

    // ---------------------------------------------------------------- input

    private static void HandleInput()
    {
        bool click = Input.GetKeyDownRaw(KeyCode.Mouse0);
        bool back = Input.GetKeyDownRaw(KeyCode.Escape);
        if (!click && !back) return;
        var mouse = Input.MousePosition;
        float x = mouse.x, y = Screen.Height - mouse.y; // input is y-up, drawing is y-down

        var debugger = AdMediationSdk.Debugger;
        if (debugger.IsOpen)
        {
            if (back || (click && debugger.CloseButtonRect.Contains(x, y))) debugger.Close();
            return;
        }

        if (AdMediationSdk.Overlay is { } overlay)
        {
            if (back || (click && overlay.CloseButtonRect.Contains(x, y))) overlay.Close();
            else if (click && overlay.CreativeRect.Contains(x, y)) overlay.Click();
            return;
        }

        if (!click) return;
        var views = AdMediationSdk.AdViews;
        for (int i = views.Count - 1; i >= 0; i--)
        {
            if (views[i].IsOnScreen && views[i].Rect.Contains(x, y))
            {
                views[i].Click();
                return;
            }
        }
    }

    // ---------------------------------------------------------------- drawing

    private static Rect R(AdRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static Color CreativeColor(AdInfo info) =>
        Palette[(int)((uint)StableHash(info.CreativeId) % (uint)Palette.Length)];

    private static int StableHash(string text)
    {
        unchecked
        {
            int h = 17;
            foreach (char c in text) h = h * 31 + c;
            return h;
        }
    }

    private static void PaintViews(Draw2DList list)
    {
        var views = AdMediationSdk.AdViews;
        for (int i = 0; i < views.Count; i++)
        {
            var view = views[i];
            if (!view.IsOnScreen || view.Ad is not { } ad) continue;
            if (view.BackgroundColor is { } background) list.Rect(R(view.BackgroundRect), background);
            var rect = view.Rect;
            list.Rect(R(rect), CreativeColor(ad));
            list.RectOutline(R(rect), Ink.WithAlpha(0.6f), Math.Max(1f, AdMediationSdk.ScreenDensity));
            float size = Math.Clamp(rect.Height * (view.Format == AdFormat.Banner ? 0.34f : 0.09f), 10f, 40f);
            string title = view.Format == AdFormat.Banner ? "Test banner" : "Test advertisement";
            list.Text(new Rect(rect.X, rect.Y, rect.Width, rect.Height * 0.62f), title, size, Ink, TextAnchor.MiddleCenter);
            list.Text(new Rect(rect.X, rect.Y + rect.Height * 0.55f, rect.Width, rect.Height * 0.4f), ad.NetworkName, size * 0.6f, Ink.WithAlpha(0.85f), TextAnchor.MiddleCenter);
        }
    }

    private static void PaintFullscreen(Draw2DList list)
    {
        if (AdMediationSdk.Overlay is not { } overlay) return;
        float unit = Unit;
        float w = Screen.Width, h = Screen.Height;
        list.Rect(new Rect(0, 0, w, h), Shade);

        var creative = overlay.CreativeRect;
        list.Rect(R(creative), CreativeColor(overlay.Info));
        list.RectOutline(R(creative), Ink.WithAlpha(0.5f), 2 * unit);
        string title = overlay.Format switch
        {
            AdFormat.Rewarded => "Rewarded test advertisement",
            AdFormat.AppOpen => "App-open test advertisement",
            _ => "Test advertisement",
        };
        list.Text(new Rect(creative.X, creative.Y + creative.Height * 0.25f, creative.Width, 48 * unit), title, 34 * unit, Ink, TextAnchor.MiddleCenter);
        list.Text(new Rect(creative.X, creative.Y + creative.Height * 0.25f + 56 * unit, creative.Width, 32 * unit), overlay.NetworkName, 22 * unit, Ink.WithAlpha(0.85f), TextAnchor.MiddleCenter);

        // The countdown: a line of text above the creative and a bar along the bottom of the screen.
        int left = (int)Math.Ceiling(overlay.SecondsLeft);
        string status = overlay.IsRewarded
            ? overlay.RewardEarned ? "Reward earned" : $"Reward in {left} s"
            : overlay.CountdownEnded ? "" : $"You can close this in {left} s";
        if (status.Length > 0)
            list.Text(new Rect(0, creative.Y - 56 * unit, w, 40 * unit), status, 26 * unit, Ink, TextAnchor.MiddleCenter);
        if (overlay.CountdownSeconds > 0)
        {
            float done = (float)Math.Clamp(1 - overlay.SecondsLeft / overlay.CountdownSeconds, 0, 1);
            float barHeight = 8 * unit;
            list.Rect(new Rect(0, h - barHeight, w, barHeight), Ink.WithAlpha(0.15f));
            list.Rect(new Rect(0, h - barHeight, w * done, barHeight), Ink.WithAlpha(0.8f));
        }

        var close = overlay.CloseButtonRect;
        if (overlay.CanClose)
        {
            list.Rect(R(close), ButtonColor);
            list.RectOutline(R(close), Ink.WithAlpha(0.7f), 2 * unit);
            list.Text(R(close), "X", 30 * unit, Ink, TextAnchor.MiddleCenter);
            if (overlay.ClosingForfeitsReward)
                list.Text(new Rect(close.X - 320 * unit, close.Y, 310 * unit, close.Height), "Close now and lose the reward", 18 * unit, Ink.WithAlpha(0.8f), TextAnchor.MiddleRight);
        }
        else
        {
            list.RectOutline(R(close), Ink.WithAlpha(0.4f), 2 * unit);
            list.Text(R(close), left.ToString(System.Globalization.CultureInfo.InvariantCulture), 26 * unit, Ink.WithAlpha(0.8f), TextAnchor.MiddleCenter);
        }
    }

    private static void PaintDebugger(Draw2DList list)
    {
        var debugger = AdMediationSdk.Debugger;
        if (!debugger.IsOpen) return;
        float unit = Unit;
        var panel = debugger.PanelRect;
        list.Rect(R(panel), PanelColor);
        list.RectOutline(R(panel), Ink.WithAlpha(0.5f), 2 * unit);
        list.PushClip(R(panel));
        float lineHeight = 26 * unit, y = panel.Y + 16 * unit;
        var lines = debugger.Lines();
        for (int i = 0; i < lines.Count; i++)
        {
            float size = i == 0 ? 24 * unit : 18 * unit;
            list.Text(new Rect(panel.X + 20 * unit, y, panel.Width - 40 * unit, lineHeight), lines[i], size, Ink);
            y += i == 0 ? lineHeight * 1.4f : lineHeight;
        }
        list.PopClip();
        var close = debugger.CloseButtonRect;
        list.Rect(R(close), ButtonColor);
        list.Text(R(close), "Close", 22 * unit, Ink, TextAnchor.MiddleCenter);
    }
}
