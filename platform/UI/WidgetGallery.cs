/*
 * Assembles a demonstration canvas entirely in code and keeps it moving through two private
 * behaviours on its root. Build holds the root inactive while the Node, Box, Label and ButtonBox
 * helpers create the tree and the behaviours get their references, then activates it and stocks
 * the background queue. From then on Blinker's Update drives the radial fill and toggles the
 * panel. When shown, the panel searches its parents for an IUiManager, finds Lender and borrows a
 * background, which it hands back on hiding. Sibling order matters, as UILayout draws later nodes
 * over earlier ones.
 */
using Strata.Engine;

namespace Strata.UI;

/// <summary>
/// A test canvas with one of every widget, for looking at the UI layer on screen: plain and sprite
/// images, the three fill methods, rich text with line breaks and wrapping, normal, disabled and
/// hold buttons, a faded group, a vertical list, an animated panel with a dimming background (it
/// comes and goes every two and a half seconds) and the joystick.
/// </summary>
public static class WidgetGallery
{
    /// <summary>
    /// Serves UIPanel.Borrow and UIPanel.GiveBack. A background is either waiting in the queue or
    /// out with a panel: Dequeue removes it when lent, and the panel drops its own reference before
    /// returning it.
    /// </summary>
    private sealed class Lender : Behaviour, IUiManager
    {
        public UIBackground? template;
        private readonly Queue<UIBackground> _spare = new();

        public void InitBackgroundQueue(int initCount)
        {
            if (template == null) return;
            for (int i = 0; i < initCount; i++)
            {
                var copy = Instantiate(template, Transform);
                // Spares wait hidden, so they do not dim the canvas before a panel borrows and
                // shows them.
                copy.uiElement!.Hide(true);
                _spare.Enqueue(copy);
            }
        }

        public UIBackground GetBackgroundPanel()
        {
            // The queue grows on demand, so panels that are open together get separate
            // backgrounds. With no template nothing is added and Dequeue throws; UIPanel.Borrow
            // catches that, logs it and lets the panel open without dimming.
            if (_spare.Count == 0) InitBackgroundQueue(1);
            return _spare.Dequeue();
        }

        public void HideBackgroundPanel(UIBackground bg, bool instantAction)
        {
            bg.uiElement!.Hide(instantAction);
            // Queued again at once, even while an animated hide is still running, so the same
            // background can be lent out before it is fully gone.
            _spare.Enqueue(bg);
        }
    }

    private sealed class Blinker : Behaviour
    {
        public UIPanel? panel;
        public Image? radial;
        public Text? counter;
        /// <summary>
        /// Starting at the full interval makes the first Update toggle the panel, which is hidden
        /// then and so gets shown.
        /// </summary>
        private float _t = 2.5f;
        private int _clicks;

        public void Count() { _clicks++; if (counter != null) counter.text = $"Clicks: <color=#FFD54A>{_clicks}</color>"; }

        protected override void Update()
        {
            // Unscaled time matches the panel's own tween, so the demo keeps going while the game
            // is paused.
            _t += Time.UnscaledDeltaTime;
            // At 1.5 s the fill is 0.5. With a panel set, the reset at 2.5 s drops it back from
            // about 0.83; without one the timer runs on and the remainder wraps it every 3 s.
            if (radial != null) radial.fillAmount = (_t / 3f) % 1f;
            if (panel == null || _t < 2.5f) return;
            _t = 0f;
            if (panel.isVisible) panel.Hide(false); else panel.Show(false);
        }
    }

    /// <summary>Builds the gallery canvas in the active scene and returns its root object.</summary>
    public static GameObject Build(int sortingOrder = 0)
    {
        var root = new GameObject("WidgetGallery");
        // Kept inactive until the tree is complete, so the behaviours do not start running with
        // fields that are still unset.
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        // Has to sit on an ancestor of the panel, because UIPanel.Borrow starts its search at the
        // panel's parent.
        var lender = root.AddComponent<Lender>();
        var blinker = root.AddComponent<Blinker>();

        // Created first so that it is drawn beneath every other widget.
        var backdrop = Box(root.Transform, "Backdrop", Vector2.zero, Vector2.zero, new Color(0.10f, 0.11f, 0.14f, 1f));
        backdrop.rectTransform.Stretch();
        backdrop.raycastTarget = false;

        Label(root.Transform, "Title", new Vector2(40, -30), new Vector2(1200, 60), "UI widget gallery", 48, Color.white);

        // images: plain, sprite, fills
        var sprite = new Sprite(Checker()) { Name = "checker" };
        Box(root.Transform, "Plain", new Vector2(40, -120), new Vector2(160, 160), new Color(0.25f, 0.6f, 0.95f, 1f));
        var spr = Box(root.Transform, "Sprite", new Vector2(230, -120), new Vector2(160, 160), Color.white);
        spr.sprite = sprite;
        var half = Box(root.Transform, "Translucent", new Vector2(420, -120), new Vector2(160, 160), new Color(1f, 0.4f, 0.3f, 0.5f));
        half.raycastTarget = false;

        Label(root.Transform, "FillsLabel", new Vector2(40, -300), new Vector2(720, 40), "Fills: horizontal 70 %, vertical 40 %, radial", 28, new Color(0.8f, 0.8f, 0.8f, 1f));
        var back = Box(root.Transform, "BarBack", new Vector2(40, -350), new Vector2(400, 40), new Color(0.2f, 0.2f, 0.2f, 1f));
        back.raycastTarget = false;
        // Same rectangle as BarBack but a later sibling, so it covers the first 70 %, 280 of 400
        // units, and leaves the rest of the track showing.
        var bar = Box(root.Transform, "BarFill", new Vector2(40, -350), new Vector2(400, 40), new Color(0.3f, 0.85f, 0.35f, 1f));
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0.7f;
        var vertical = Box(root.Transform, "Vertical", new Vector2(470, -350), new Vector2(60, 160), new Color(0.95f, 0.75f, 0.2f, 1f));
        vertical.fillMethod = FillMethod.Vertical;
        vertical.fillAmount = 0.4f;
        var radial = Box(root.Transform, "Radial", new Vector2(560, -350), new Vector2(160, 160), new Color(0.7f, 0.4f, 0.95f, 1f));
        radial.fillMethod = FillMethod.Radial360;
        radial.fillOrigin = 2;
        // Only a starting value: Blinker overwrites it on each Update.
        radial.fillAmount = 0.65f;
        blinker.radial = radial;

        // text
        var rich = Label(root.Transform, "RichText", new Vector2(40, -560), new Vector2(700, 200),
            "<color=#BB3E3E>12</color> -> <color=#42B612>18</color>\nA second line, long enough to wrap inside its box of text.\nBroken tag: <color=#FF0000>stays as typed",
            30, Color.white);
        rich.raycastTarget = false;

        // buttons
        var click = ButtonBox(root.Transform, "Button", new Vector2(800, -120), new Vector2(260, 80), "Click me", new Color(0.2f, 0.5f, 0.9f, 1f));
        click.onClick.AddListener(blinker, b => b.Count());
        var disabled = ButtonBox(root.Transform, "Disabled", new Vector2(800, -220), new Vector2(260, 80), "Disabled", new Color(0.2f, 0.5f, 0.9f, 1f));
        disabled.interactable = false;
        var hold = ButtonBox(root.Transform, "Hold", new Vector2(800, -320), new Vector2(260, 80), "Hold (H)", new Color(0.85f, 0.45f, 0.15f, 1f));
        var keys = root.AddComponent<ButtonKeys>();
        keys.Bind(InputAction.HoldButton("Hold", "hold the button", KeyCode.H), hold);
        var counter = Label(root.Transform, "Counter", new Vector2(800, -410), new Vector2(400, 40), "Clicks: 0", 28, Color.white);
        blinker.counter = counter;

        // group with alpha
        var groupGo = Node(root.Transform, "Group", new Vector2(1100, -120), new Vector2(300, 180));
        var group = groupGo.AddComponent<CanvasGroup>();
        // UILayout multiplies this into the alpha of the nodes below, so the box and its label
        // both fade.
        group.alpha = 0.4f;
        var g1 = Box(groupGo.Transform, "GroupBox", Vector2.zero, Vector2.zero, new Color(0.9f, 0.9f, 0.9f, 1f));
        g1.rectTransform.Stretch();
        Label(groupGo.Transform, "GroupLabel", new Vector2(20, -20), new Vector2(260, 40), "Group alpha 0.4", 28, Color.black);

        // vertical list
        var list = Node(root.Transform, "List", new Vector2(1100, -340), new Vector2(300, 330));
        Box(list.Transform, "ListBack", Vector2.zero, Vector2.zero, new Color(0.18f, 0.19f, 0.24f, 1f)).rectTransform.Stretch();
        // ListBack is child 0 here, as no row exists yet. Arrange marks an ignored child with a
        // negative width, and UILayout then falls back to its stretched anchors, so it fills the
        // list instead of taking a slot.
        list.Transform.GetChild(0).GameObject.AddComponent<LayoutIgnore>();
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.padding = new Padding(10, 10, 10, 10);
        layout.spacing = 8;
        for (int i = 0; i < 5; i++)
        {
            // The width of 0 is not used: the group controls widths and gives each row 300 - 20 =
            // 280. Heights add up to 5 * 54 + 4 * 8 + 20 = 322, which fits the list's 330.
            var row = Box(list.Transform, "Row" + i, Vector2.zero, new Vector2(0, 54), new Color(0.3f + i * 0.1f, 0.35f, 0.5f, 1f));
            Label(row.Transform, "RowLabel", new Vector2(12, -8), new Vector2(260, 40), $"Row {i + 1}", 28, Color.white);
        }

        // joystick
        var stickBack = Box(root.Transform, "Joystick", new Vector2(1500, -640), new Vector2(260, 260), new Color(1f, 1f, 1f, 0.25f));
        var stick = stickBack.GameObject.AddComponent<Joystick>();
        var handle = Box(stickBack.Transform, "Handle", Vector2.zero, new Vector2(110, 110), new Color(1f, 1f, 1f, 0.8f));
        // Box anchors to the top-left corner, so the handle is placed again around the middle of
        // the stick.
        handle.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(110, 110));
        handle.raycastTarget = false;
        stick.handle = handle.rectTransform;
        stick.handleRange = 0.55f;

        // panel with background
        var bgTemplate = UIBackground.Create(root.Transform, "BackgroundTemplate", 0.45f);
        lender.template = bgTemplate;
        var panelBox = Box(root.Transform, "Panel", new Vector2(1460, -120), new Vector2(420, 300), new Color(0.95f, 0.95f, 0.98f, 1f));
        var panel = panelBox.GameObject.AddComponent<UIPanel>();
        panel.useBackground = true;
        // UIPanel copies this value only once, on its first Ready, so it must be set before the
        // panel wakes or is queried.
        panel.visibleAtStart = false;
        Label(panelBox.Transform, "PanelLabel", new Vector2(20, -20), new Vector2(380, 260), "Animated panel\nwith a dimming background", 30, new Color(0.1f, 0.1f, 0.15f, 1f));
        blinker.panel = panel;

        root.SetActive(true);
        bgTemplate.uiElement!.Hide(true);
        // Stocked before the first Update, so the panel's first show finds a spare ready.
        lender.InitBackgroundQueue(1);
        return root;
    }

    // a node placed from the top-left corner of its parent
    private static GameObject Node(Transform parent, string name, Vector2 topLeft, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        // Anchors and pivot share the parent's top-left corner and y points up, so offsets
        // downwards are negative: (40, -120) lies 40 right of and 120 below that corner.
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 1f);
        rt.anchoredPosition = topLeft;
        rt.sizeDelta = size;
        return go;
    }

    private static Image Box(Transform parent, string name, Vector2 topLeft, Vector2 size, Color color)
    {
        var img = Node(parent, name, topLeft, size).AddComponent<Image>();
        img.color = color;
        return img;
    }

    private static Text Label(Transform parent, string name, Vector2 topLeft, Vector2 size, string text, float fontSize, Color color)
    {
        var t = Node(parent, name, topLeft, size).AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        return t;
    }

    private static Button ButtonBox(Transform parent, string name, Vector2 topLeft, Vector2 size, string caption, Color color)
    {
        var img = Box(parent, name, topLeft, size, color);
        var button = img.GameObject.AddComponent<Button>();
        var label = Label(img.Transform, "Caption", Vector2.zero, Vector2.zero, caption, 30, Color.white);
        label.rectTransform.Stretch();
        label.alignment = TextAnchor.MiddleCenter;
        return button;
    }

    private static Texture2D Checker()
    {
        var tex = new Texture2D(16, 16) { Name = "checker", PointFilter = true };
        // Integer division groups pixels into 4 by 4 squares, and the parity of the two square
        // indices picks the shade: (5, 2) gives 1 + 0, odd and dark; (5, 6) gives 1 + 1, even and
        // light.
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                tex.SetPixel(x, y, ((x / 4 + y / 4) & 1) == 0 ? new Color(0.95f, 0.95f, 0.95f, 1f) : new Color(0.35f, 0.35f, 0.4f, 1f));
        tex.Apply();
        return tex;
    }
}
