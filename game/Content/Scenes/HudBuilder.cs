using DeepMine.Content;
using Strata.Engine;
using Strata.UI;
using static DeepMine.Content.UiNodes;
using static DeepMine.Content.UiPalette;

/// <summary>
/// Builds the game scene's HUD for a 16:9 window (laid out on the 1920 × 1080 canvas): the camera's
/// drag field and the crosshair, then the HUD panel with its stat bars, counters, depth label,
/// inventory label, ore pop-up, battery warnings, full-inventory dialog, joystick and buttons, each
/// button also on its key of <see cref="GameActions"/> (written under the button). Also the tap handler
/// and the player's lamp.
/// </summary>
public static class HudBuilder
{
    /// <summary>The first key of each HUD button's action (for tests that press them).</summary>
    public static KeyCode DigKey => GameActions.Dig.Keys[0];
    public static KeyCode DynamiteKey => GameActions.Dynamite.Keys[0];
    public static KeyCode OpenKey => GameActions.Open.Keys[0];
    public static KeyCode SettingsKey => GameActions.Settings.Keys[0];

    /// <summary>The objects made by <see cref="Build"/>.</summary>
    public sealed class Hud
    {
        public required GameObject Root { get; init; }
        public required Canvas Canvas { get; init; }
        public required InGamePanel Panel { get; init; }
        public required TouchField TouchField { get; init; }
        public required Joystick Joystick { get; init; }
        public required IndexBar HealthBar { get; init; }
        public required IndexBar BatteryBar { get; init; }
        public required IndexBar MoneyBar { get; init; }
        public required IndexBar DynamiteBar { get; init; }
        public required InventoryBar InventoryBar { get; init; }
        public required DialogOres DialogOres { get; init; }
        public required BatteryDialog BatteryDialog { get; init; }
        public required Button Dig { get; init; }
        public required Button Jump { get; init; }
        public required Button Jetpack { get; init; }
        public required Button Dynamite { get; init; }
        public required Button Open { get; init; }
        public required Button Settings { get; init; }
        public required ButtonKeys Keys { get; init; }
    }

    /// <summary>
    /// Makes the HUD. Under <paramref name="uiRoot"/> (an object under a canvas, such as the panel
    /// registry's) it goes in as the first child, so the station panels draw over it; without one it
    /// gets a canvas of its own.
    /// </summary>
    public static Hud Build(Transform? uiRoot = null)
    {
        var root = new GameObject("HUD");
        root.SetActive(false);
        Canvas canvas;
        if (uiRoot != null)
        {
            root.Transform.SetParent(uiRoot, false);
            root.Transform.SetAsFirstSibling();
            canvas = uiRoot.GameObject.GetComponentInParent<Canvas>() ?? uiRoot.GameObject.AddComponent<Canvas>();
        }
        else
        {
            canvas = root.AddComponent<Canvas>();
        }
        root.AddComponent<RectTransform>().Stretch();

        // the drag field lies under everything, outside the panel, so the camera turns from the first frame
        var fieldObject = Node("TouchField", root.Transform);
        fieldObject.GetComponent<RectTransform>()!.Stretch();
        fieldObject.AddComponent<Image>().color = Color.clear;
        var touchField = fieldObject.AddComponent<TouchField>();

        var crosshair = Node("Crosshair", root.Transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(44f, 44f));
        Picture(crosshair, "crosshair", Color.white).raycastTarget = false;

        var panelObject = Node("InGamePanel", root.Transform);
        panelObject.GetComponent<RectTransform>()!.Stretch();
        var uiPanel = panelObject.AddComponent<UIPanel>();
        uiPanel.visibleAtStart = false;
        uiPanel.animation = PanelAnimation.Fade;
        uiPanel.animationDuration = 0.25f;
        uiPanel.useBackground = false;
        var panel = panelObject.AddComponent<InGamePanel>();
        var hud = panelObject.Transform;

        // top left: health, battery, money
        var stats = Node("Stats", hud, new Vector2(0f, 1f), new Vector2(28f, -28f), new Vector2(470f, 190f));
        Backdrop(stats, Panel);
        var health = Bar(stats.Transform, "HealthBar", IndexType.Health, "health", HealthColor, -14f);
        var battery = Bar(stats.Transform, "BatteryBar", IndexType.Battery, "battery", BatteryColor, -72f);
        var money = Counter(stats.Transform, "Money", IndexType.Dolar, "coin", new Vector2(0f, 1f), new Vector2(14f, -130f));

        // top centre: depth; under it the ore pop-up
        var depthObject = Node("Depth", hud, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(300f, 80f));
        Backdrop(depthObject, Panel);
        var depth = Label(Node("Text", depthObject.Transform), "0m", 56f, TextAnchor.MiddleCenter, Color.white);
        Fill(depth.GameObject);

        var popup = Node("DialogOres", hud, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(380f, 84f));
        Backdrop(popup, new Color(0.1f, 0.3f, 0.45f, 0.85f));
        var popupIcon = Node("Icon", popup.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(60f, 60f));
        var popupImage = Picture(popupIcon, "ore", Color.white);
        popupImage.raycastTarget = false;
        var popupText = Label(Node("Name", popup.Transform), "+", 48f, TextAnchor.MiddleCenter, Color.white);
        popupText.rectTransform.Stretch(left: 70f);
        var popupKind = popup.AddComponent<OreIconLabel>();
        popupKind.label = popupText;
        popupKind.image = popupImage;
        var dialogOres = popup.AddComponent<DialogOres>();
        dialogOres.Setup(popupText, popup.Transform);

        // top right: inventory and settings
        var inventory = Node("Inventory", hud, new Vector2(1f, 1f), new Vector2(-28f, -52f), new Vector2(270f, 84f));
        Backdrop(inventory, Panel);
        Picture(Node("Icon", inventory.Transform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(60f, 60f)), "inventory", Color.white).raycastTarget = false;
        var inventoryText = Label(Node("Count", inventory.Transform), "0/0", 46f, TextAnchor.MiddleCenter, Color.white);
        inventoryText.rectTransform.Stretch(left: 72f);
        var inventoryBar = inventory.AddComponent<InventoryBar>();
        inventoryBar.Setup(inventoryText);

        var settings = RoundButton(hud, "btSetting", new Vector2(1f, 1f), new Vector2(-28f, -156f), 96f, "settings", ButtonFace, GameActions.Settings.Hint);

        // centre: battery warnings and the full-inventory dialog
        var warnings = Node("BatteryDialog", hud, new Vector2(0.5f, 0.5f), BatteryWarningPosition, BatteryWarningSize);
        var low = Banner(warnings.Transform, "BatteryLow", "Battery low", WarningStrip);
        var critical = Banner(warnings.Transform, "BatteryCritical", "Battery critical!", new Color(0.65f, 0.08f, 0.08f, 0.92f));
        var batteryDialog = warnings.AddComponent<BatteryDialog>();
        batteryDialog.Setup(low, critical, battery.fill!);

        var full = Banner(hud, "DialogFullInventory", "Inventory full! Sell your ores.", new Color(0.6f, 0.1f, 0.1f, 0.92f));
        full.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(700f, 90f));

        // the bottom controls stand on an area kept clear of the banner strip
        var bottom = Node("Bottom", hud);
        bottom.GetComponent<RectTransform>()!.Stretch(bottom: BannerReserve);
        bottom.AddComponent<BannerClearance>().minimum = BannerReserve;
        var lower = bottom.Transform;

        // bottom left: the stick (W A S D follow it too)
        var stick = Node("Joystick", lower, new Vector2(0f, 0f), new Vector2(70f, 70f), new Vector2(280f, 280f));
        Picture(stick, "round", new Color(1f, 1f, 1f, 0.22f));
        var knob = Node("Handle", stick.Transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(120f, 120f));
        Picture(knob, "round", new Color(1f, 1f, 1f, 0.6f)).raycastTarget = false;
        var joystick = stick.AddComponent<Joystick>();
        joystick.handle = knob.GetComponent<RectTransform>();
        joystick.keys = GameActions.Move;

        // bottom right: dig, jump, jetpack, dynamite, and the open button
        var dig = RoundButton(lower, "btDigger", new Vector2(1f, 0f), new Vector2(-60f, 60f), 230f, "dig", DigFace, GameActions.Dig.Hint);
        var digGroup = dig.GameObject.AddComponent<CanvasGroup>();
        var jump = RoundButton(lower, "btJump", new Vector2(1f, 0f), new Vector2(-320f, 180f), 140f, "jump", ButtonFace, GameActions.Jump.Hint);
        var jetpack = RoundButton(lower, "btJetpack", new Vector2(1f, 0f), new Vector2(-90f, 360f), 140f, "jetpack", ButtonFace, GameActions.Jetpack.Hint);
        var dynamite = RoundButton(lower, "btBoom", new Vector2(1f, 0f), new Vector2(-320f, 380f), 140f, "dynamite", ButtonFace, GameActions.Dynamite.Hint);
        var dynamiteCount = Node("Count", dynamite.Transform, new Vector2(0f, 1f), new Vector2(-6f, 6f), new Vector2(64f, 48f));
        Backdrop(dynamiteCount, new Color(0.75f, 0.12f, 0.1f, 0.95f));
        var dynamiteText = Label(Node("Text", dynamiteCount.Transform), "0", 34f, TextAnchor.MiddleCenter, Color.white);
        Fill(dynamiteText.GameObject);
        var dynamiteBar = dynamite.GameObject.AddComponent<IndexBar>();
        dynamiteBar.Setup(IndexType.Dynamite, null, dynamiteText, dynamiteCount.Transform);
        dynamite.GameObject.AddComponent<BoomBar>();

        var open = RoundButton(lower, "btOpen", new Vector2(1f, 0f), new Vector2(-520f, 200f), 150f, "open", new Color(0.2f, 0.45f, 0.25f, 0.9f), GameActions.Open.Hint);
        var openLabel = Label(Node("Label", open.Transform, new Vector2(0.5f, 1f), new Vector2(0f, 44f), new Vector2(220f, 44f)), "OPEN", 34f, TextAnchor.MiddleCenter, Color.white);
        openLabel.rectTransform.pivot = new Vector2(0.5f, 1f);

        dig.onClick.AddListener(panel, p => p.OnDigger());
        jump.onClick.AddListener(panel, p => p.Jump());
        jetpack.onPress.AddListener(panel, p => p.JetPack(true));
        jetpack.onRelease.AddListener(panel, p => p.JetPack(false));
        dynamite.onClick.AddListener(panel, p => p.Boom());
        open.onClick.AddListener(panel, p => p.btMap());
        settings.onClick.AddListener(panel, p => p.btSetting());

        // the jump and jetpack keys belong to the player (its keys reach the jetpack control through Connect)
        var keys = panelObject.AddComponent<ButtonKeys>();
        keys.priority = InputPriority.Hud;
        keys.Bind(GameActions.Dig, dig);
        keys.Bind(GameActions.Dynamite, dynamite);
        keys.Bind(GameActions.Open, open);
        keys.Bind(GameActions.Settings, settings);

        panel.txDistance = depth;
        panel.btOpen = open.GameObject;
        panel.dialogFullInventory = full;
        panel.btDigger = digGroup;
        panel.OnValidate();

        full.SetActive(false);
        low.SetActive(false);
        critical.SetActive(false);
        open.GameObject.SetActive(false);
        root.SetActive(true);
        panel.OnValideEditor();

        return new Hud
        {
            Root = root, Canvas = canvas, Panel = panel, TouchField = touchField, Joystick = joystick,
            HealthBar = health, BatteryBar = battery, MoneyBar = money, DynamiteBar = dynamiteBar,
            InventoryBar = inventoryBar, DialogOres = dialogOres, BatteryDialog = batteryDialog,
            Dig = dig, Jump = jump, Jetpack = jetpack, Dynamite = dynamite, Open = open, Settings = settings, Keys = keys,
        };
    }

    /// <summary>
    /// Puts the HUD into the game scene: under the panel registry (made here, with its dimming
    /// background, when the scene has none yet), with the registry's HUD and drag field set, the
    /// joystick steering the player, the camera rig turned by the drag field, the jetpack key and the
    /// tap handler connected, the lamp on the player, and a zone marker on every station zone under
    /// <paramref name="stationsRoot"/> that has none yet (tag "Computure" sells, "Tool" upgrades, "SAve" saves).
    /// </summary>
    public static Hud BuildForScene(Player player, Camera camera, Transform? stationsRoot)
    {
        var registry = BuildRegistry();
        var hud = Build(registry.Transform);
        registry.InGamePanel = hud.Panel;
        if (registry.TouchField == null || !EngineObject.IsAlive(registry.TouchField)) registry.TouchField = hud.TouchField;
        player.Joystick ??= hud.Joystick;
        // objects made in the same scene build wake only when it ends, so the rig is looked up rather
        // than taken from its instance, and handed the drag field directly
        var rig = EngineObject.IsAlive(FollowPlayer.Instance) ? FollowPlayer.Instance : EngineObject.FindObjectOfType<FollowPlayer>();
        if (rig != null && rig._touchField == null) rig._touchField = registry.TouchField;
        Connect(hud, camera.Transform, player.GetComponent<PlayerKeys>());
        if (player.GetComponent<Lamp>() == null) AddLamp(player.GameObject);
        if (stationsRoot != null) MarkStations(stationsRoot);
        return hud;
    }

    /// <summary>
    /// The scene's panel registry: the one already there (also one made earlier in the same scene
    /// build, which is not awake yet), else a new one on a canvas of its own, lending one dimming background.
    /// </summary>
    public static UIManager BuildRegistry()
    {
        var existing = UIManager.Instance;
        if (EngineObject.IsAlive(existing)) return existing!;
        existing = EngineObject.FindObjectOfType<UIManager>();
        if (existing != null) return existing;
        var go = new GameObject("UI");
        go.SetActive(false);
        go.AddComponent<Canvas>();
        go.AddComponent<RectTransform>().Stretch();
        var registry = go.AddComponent<UIManager>();
        registry.background = UIBackground.Create(go.Transform);
        go.SetActive(true);
        return registry;
    }

    /// <summary>A zone marker on each station zone (by its tag) under the root that has none.</summary>
    public static void MarkStations(Transform root)
    {
        var type = root.GameObject.Tag switch
        {
            "Computure" => btMapType.Sell,
            "Tool" => btMapType.Upgrade,
            "SAve" => btMapType.Save,
            _ => btMapType.None,
        };
        if (type != btMapType.None && root.GameObject.GetComponent<btMap>() == null)
            root.GameObject.AddComponent<btMap>().btMapType = type;
        foreach (var child in root.Children.ToArray()) MarkStations(child);
    }

    /// <summary>
    /// Connects the HUD to the player rig: the player's jetpack key holds the HUD's jetpack control (so it
    /// drains the battery), and the tap handler picks along the camera's centre ray.
    /// </summary>
    public static TouchManager Connect(Hud hud, Transform camera, PlayerKeys? playerKeys)
    {
        if (playerKeys != null)
        {
            var panel = hud.Panel;
            playerKeys.Hold = held => { if (EngineObject.IsAlive(panel)) panel.JetPack(held); };
        }
        return AddTouchManager(camera);
    }

    /// <summary>The tap handler: a new press of the primary pointer picks the ore at the screen centre.</summary>
    public static TouchManager AddTouchManager(Transform camera)
    {
        var go = new GameObject("TouchManager");
        var touch = go.AddComponent<TouchManager>();
        touch.Setup(camera);
        return touch;
    }

    /// <summary>The player's lamp: a warm point light at eye height, lit while the lamp stat is owned.</summary>
    public static Lamp AddLamp(GameObject player, float eyeHeight = 1.6f)
    {
        var lightObject = new GameObject("LampLight");
        lightObject.Transform.SetParent(player.Transform, false);
        lightObject.Transform.LocalPosition = new Vector3(0f, eyeHeight + 0.2f, 0.3f);
        var light = lightObject.AddComponent<Light>();
        light.Type = LightType.Point;
        // warm and soft: it lights a hole a few metres round without burning what is close to white
        light.Color = new Color(1f, 0.86f, 0.64f, 1f);
        light.Intensity = 0.95f;
        light.Range = 16f;
        lightObject.SetActive(false);
        var lamp = player.AddComponent<Lamp>();
        lamp.Setup(lightObject);
        return lamp;
    }

    // ---- pieces ----

    private static void Fill(GameObject go) => go.GetComponent<RectTransform>()!.Stretch();

    /// <summary>A plain coloured backing that lets pointers through (to the camera's drag field).</summary>
    private static void Backdrop(GameObject go, Color color)
    {
        var image = go.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
    }

    private static Image Picture(GameObject go, string icon, Color color)
    {
        var image = go.AddComponent<Image>();
        image.sprite = HudIcons.Get(icon);
        image.color = color;
        return image;
    }

    /// <summary>A stat bar: icon, dark back, horizontal fill and the amount written over it.</summary>
    private static IndexBar Bar(Transform parent, string name, IndexType stat, string icon, Color color, float top)
    {
        var row = Node(name, parent, new Vector2(0f, 1f), new Vector2(14f, top), new Vector2(440f, 50f));
        Picture(Node("Icon", row.Transform, new Vector2(0f, 0.5f), Vector2.zero, new Vector2(48f, 48f)), icon, Color.white).raycastTarget = false;
        var back = Node("Back", row.Transform, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(380f, 38f));
        Backdrop(back, BarBack);
        var fillObject = Node("Fill", back.Transform);
        fillObject.GetComponent<RectTransform>()!.Stretch(3f, 3f, 3f, 3f);
        var fill = fillObject.AddComponent<Image>();
        fill.color = color;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        var text = Label(Node("Amount", back.Transform), "0", 30f, TextAnchor.MiddleCenter, Color.white);
        Fill(text.GameObject);
        var bar = row.AddComponent<IndexBar>();
        bar.Setup(stat, fill, text);
        return bar;
    }

    /// <summary>A counter: icon and the amount.</summary>
    private static IndexBar Counter(Transform parent, string name, IndexType stat, string icon, Vector2 anchor, Vector2 position)
    {
        var row = Node(name, parent, anchor, position, new Vector2(440f, 50f));
        Picture(Node("Icon", row.Transform, new Vector2(0f, 0.5f), Vector2.zero, new Vector2(48f, 48f)), icon, Color.white).raycastTarget = false;
        var text = Label(Node("Amount", row.Transform), "0", 40f, TextAnchor.MiddleLeft, Gold);
        text.rectTransform.Stretch(left: 62f);
        var bar = row.AddComponent<IndexBar>();
        bar.Setup(stat, null, text);
        return bar;
    }

    /// <summary>A round button with an icon and its key written in a corner.</summary>
    private static Button RoundButton(Transform parent, string name, Vector2 anchor, Vector2 position, float size, string icon, Color face, string key)
    {
        var go = Node(name, parent, anchor, position, new Vector2(size, size));
        var image = Picture(go, "round", face);
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        var iconObject = Node("Icon", go.Transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(size * 0.58f, size * 0.58f));
        Picture(iconObject, icon, Color.white).raycastTarget = false;
        // the key on a dark tag under the button, readable over any ground
        float width = MathF.Max(44f, key.Length * 17f + 18f);
        var hint = Node("Key", go.Transform, new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(width, 36f));
        hint.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 1f);
        Backdrop(hint, new Color(0f, 0f, 0f, 0.6f));
        var label = Label(Node("Text", hint.Transform), key, 28f, TextAnchor.MiddleCenter, KeyHint);
        Fill(label.GameObject);
        return button;
    }

    /// <summary>A message banner (shown and hidden by its owner).</summary>
    private static GameObject Banner(Transform parent, string name, string message, Color back)
    {
        var go = Node(name, parent);
        go.GetComponent<RectTransform>()!.Stretch();
        Backdrop(go, back);
        Picture(Node("Icon", go.Transform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(52f, 52f)), "warning", Color.white).raycastTarget = false;
        var text = Label(Node("Text", go.Transform), message, 40f, TextAnchor.MiddleCenter, Color.white);
        text.rectTransform.Stretch(left: 64f);
        return go;
    }
}
