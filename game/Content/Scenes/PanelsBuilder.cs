/*
 * Creates the game's pop-up panels as object trees and fills the fields of their components.
 * BuildForScene finds or makes the UIManager and hands its transform to Build, which runs one
 * builder per panel, lists the closable and blocking panels on PanelKeys and writes the whole set
 * into the registry. The builders start from PanelRoot, which adds the panel component and returns
 * a card to lay contents on; the ad break alone makes its own root. Small helpers such as
 * WideButton, Card and Picture make the pieces. The HUD has to exist before BuildForScene runs,
 * because the ad break takes its BatteryDialog from there.
 */
using Digger;
using Strata.Engine;
using Strata.UI;
using Strata.UI.DebugConsole;
using Tervalo.UI;
using static DeepMine.Content.UiNodes;
using static DeepMine.Content.UiPalette;

namespace DeepMine.Content;

/// <summary>
/// Builds the game scene's panels over the HUD, laid out on the 1920 × 1080 canvas for a 16:9 window:
/// the sell, upgrade, save, settings and revive panels (each on a dimming background, each button a
/// mouse target, Escape closing the station and settings panels) and the ad-break countdown. In
/// developer runs also the debug console with the game's debug options and the texture probe's line.
/// </summary>
public static class PanelsBuilder
{
    /// <summary>The panels made by <see cref="Build"/>.</summary>
    public sealed class Panels
    {
        /// <summary>
        /// Build sets each of these once. They let callers and tests reach a panel or button
        /// directly instead of searching the object tree by name.
        /// </summary>
        public required SellOresPanel Sell { get; init; }
        public required UpgradePanel Upgrade { get; init; }
        public required SavePanel Save { get; init; }
        public required SettingPanel Settings { get; init; }
        public required RevivePanel Revive { get; init; }
        public required ADSBreakPanel AdBreak { get; init; }
        public required PanelKeys Keys { get; init; }
        public required Button SellButton { get; init; }
        public required Button SellX2Button { get; init; }
        public required Button SaveButton { get; init; }
        public required Button ReviveButton { get; init; }
        public required Button GiveUpButton { get; init; }
        /// <summary>
        /// One button per SettingType, ordered by the type's numeric value, so index i is the i-th
        /// type in that order.
        /// </summary>
        public required Button[] SettingButtons { get; init; }
        /// <summary>
        /// In build order: sell, upgrade, save, settings. The revive panel and the ad break have no
        /// close cross and so no entry here.
        /// </summary>
        public required Button[] CloseButtons { get; init; }
    }

    /// <summary>
    /// The panels in the game scene: under the panel registry (made when the scene has none yet), next to
    /// the HUD when it is there, with the ad break mirroring the HUD's battery warning; in developer runs
    /// the debug console and the texture line as well.
    /// </summary>
    public static Panels BuildForScene(GameScene.Parts parts)
    {
        // Instance covers a registry that is already awake. Otherwise BuildRegistry also searches
        // the scene for one made earlier in the same scene build and not yet awake, and creates
        // one only when that fails too. The panels therefore land under the same registry as the
        // HUD.
        var registry = UIManager.Instance;
        if (!EngineObject.IsAlive(registry)) registry = HudBuilder.BuildRegistry();
        var hud = registry!.InGamePanel;
        // The HUD builder puts the BatteryDialog under the InGamePanel object. The argument true
        // includes inactive objects, which matters because the HUD panel is set not to be visible
        // at start. Without a HUD the result is null and the ad break is built without a dialog to
        // mirror.
        var battery = EngineObject.IsAlive(hud) ? hud.GetComponentInChildren<BatteryDialog>(true) : null;
        var panels = Build(registry.Transform, parts.SaveSlot, battery);
        // This is the only check for developer runs; AddDevTools itself installs the tools
        // unconditionally.
        if (DebugConsole.IsEnabled) AddDevTools();
        return panels;
    }

    /// <summary>
    /// Makes the panels under <paramref name="uiRoot"/> (an object under a canvas) and, when a panel
    /// registry is among its parents, fills the registry's panel fields.
    /// </summary>
    public static Panels Build(Transform uiRoot, SaveLoadDiggingMaster? saveSlot, BatteryDialog? batteryDialog)
    {
        // Filled by the four builders that make a close cross, so its order follows the order of
        // the calls below.
        var closes = new List<Button>();
        // Each builder appends its root under uiRoot, and later siblings draw over earlier ones.
        // The ad break comes last and so covers the other panels, with revive next below it. The
        // HUD makes itself the first child, so it stays underneath whichever is built first.
        var sell = BuildSell(uiRoot, closes, out var sellButton, out var sellX2Button);
        var shop = BuildShop(uiRoot, closes);
        var save = BuildSave(uiRoot, saveSlot, closes, out var saveButton);
        var settings = BuildSettings(uiRoot, closes, out var settingButtons);
        var revive = BuildRevive(uiRoot, out var reviveButton, out var giveUpButton);
        var adBreak = BuildAdBreak(uiRoot, batteryDialog);

        // A PanelKeys already on uiRoot is reused, and its two lists are replaced below. A second
        // Build on the same root thus points the keys at the new panels, but it leaves the earlier
        // panel objects in the tree.
        var keys = uiRoot.GameObject.GetComponent<PanelKeys>() ?? uiRoot.GameObject.AddComponent<PanelKeys>();
        // The four panels with a close cross, listed from the topmost drawn to the lowest, the
        // reverse of their build order. Revive goes into blocking instead, since closing it means
        // starting over; the ad break is in neither list.
        keys.panels = new List<BaseUI> { settings, save, shop, sell };
        keys.blocking = new List<BaseUI> { revive };

        // In BuildForScene the registry sits on uiRoot itself. With no registry found, the panels
        // are still built and can be reached only through the returned object.
        var registry = uiRoot.GameObject.GetComponentInParent<UIManager>();
        if (registry != null)
        {
            // These fields are overwritten without checking for earlier values, so after another
            // Build the registry refers to the newest panels.
            registry.SellOresPanel = sell;
            registry.UpgradePanel = shop;
            registry.SavePanel = save;
            registry.SettingPanel = settings;
            registry.RevivePanel = revive;
            registry.ADSBreakPanel = adBreak;
        }

        return new Panels
        {
            Sell = sell, Upgrade = shop, Save = save, Settings = settings, Revive = revive, AdBreak = adBreak, Keys = keys,
            SellButton = sellButton, SellX2Button = sellX2Button, SaveButton = saveButton,
            ReviveButton = reviveButton, GiveUpButton = giveUpButton, SettingButtons = settingButtons,
            CloseButtons = closes.ToArray(),
        };
    }

    /// <summary>Developer runs: the game's debug options in the debug console, and the texture probe's line.</summary>
    public static void AddDevTools()
    {
        // The console receives a factory rather than a finished DebugOptions object, and receives
        // it before Install is called.
        DebugConsole.Load(() => new DebugOptions());
        DebugConsole.Install();
        var go = new GameObject("TextureDetector");
        var detector = go.AddComponent<TextureDetector>();
        go.AddComponent<DevOverlay>().detector = detector;
    }

    // ---- panels ----

    private static SellOresPanel BuildSell(Transform root, List<Button> closes, out Button sellButton, out Button sellX2Button)
    {
        // PanelRoot has already added the SellOresPanel, which is why the lookup on the next line
        // can rule out null. The contents below are laid out in the card's own 1160 × 960
        // coordinates, whatever scale PanelRoot gave the card.
        var (go, card) = PanelRoot<SellOresPanel>(root, "SellOresPanel", new Vector2(1160f, 960f));
        var panel = go.GetComponent<SellOresPanel>()!;
        Title(card, "SELL ORES", "coin");
        closes.Add(CloseButton(card, panel, p => p.Close()));

        // The header shares its left edge and width with the rows, and its columns use the same x
        // and width values as the row columns below. Change both together or the captions no
        // longer stand over their figures.
        var header = Node("Header", card, new Vector2(0f, 1f), new Vector2(40f, -140f), new Vector2(1080f, 44f));
        Column(header.Transform, "ORE", 80f, 300f, TextAnchor.MiddleLeft, Dim);
        Column(header.Transform, "AMOUNT", 390f, 200f, TextAnchor.MiddleCenter, Dim);
        Column(header.Transform, "PRICE", 600f, 200f, TextAnchor.MiddleCenter, Dim);
        Column(header.Transform, "TOTAL", 820f, 240f, TextAnchor.MiddleRight, Dim);

        // One row is made per ore kind, so a new OresType value adds a row by itself. Rows are 60
        // apart and start 194 below the card's top: the eighth ends at 194 + 7 × 60 + 56 = 670,
        // while the total line starts at 960 − 190 − 70 = 700. A ninth would end at 730 and
        // overlap it.
        int kinds = Enum.GetValues<OresType>().Length;
        for (int i = 0; i < kinds; i++)
        {
            var row = Node("OrecItem " + (i + 1), card, new Vector2(0f, 1f), new Vector2(40f, -194f - i * 60f), new Vector2(1080f, 56f));
            Card(row, i % 2 == 0 ? RowColor : RowAltColor);
            var icon = Picture(Node("Icon", row.Transform, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(44f, 44f)), "ore", Color.white);
            var item = row.AddComponent<OrecItem>();
            item.txName = Column(row.Transform, "Stone", 80f, 300f, TextAnchor.MiddleLeft, Color.white);
            // OreIconLabel watches the name text and swaps the picture when the text names a known
            // ore kind. Whoever fills the row only has to set the name; until a known name
            // appears, the general "ore" picture stays.
            var kind = row.AddComponent<OreIconLabel>();
            kind.label = item.txName;
            kind.image = icon;
            item.txAmount = Column(row.Transform, "0", 390f, 200f, TextAnchor.MiddleCenter, Color.white);
            item.txPrice = Column(row.Transform, "0$", 600f, 200f, TextAnchor.MiddleCenter, Color.white);
            item.txTotalPrice = Column(row.Transform, "0$", 820f, 240f, TextAnchor.MiddleRight, Gold);
            // Rows join the panel's list from top to bottom and start inactive, so their
            // placeholder texts stay hidden until a row is switched on.
            panel.OrecItems.Add(item);
            row.SetActive(false);
        }

        var total = Node("Total", card, new Vector2(0f, 0f), new Vector2(40f, 190f), new Vector2(1080f, 70f));
        Label(Node("Caption", total.Transform, new Vector2(0f, 0.5f), Vector2.zero, new Vector2(400f, 70f)), "TOTAL", 44f, TextAnchor.MiddleLeft, Dim);
        panel.txTotalPrice = Label(Node("Amount", total.Transform, new Vector2(1f, 0.5f), Vector2.zero, new Vector2(600f, 70f)), "0$", 56f, TextAnchor.MiddleRight, Gold);

        // The two buttons fill the card's width: 40 margin + 500 + 40 gap + 540 + 40 margin =
        // 1160.
        sellButton = WideButton(card, "btSell", new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(500f, 130f), Green, "SELL ALL", "coin", 48f, out _);
        // The trailing 1 is stored with the listener and passed to SellAll as x on each click. The
        // panel is likewise passed in as p instead of being captured.
        sellButton.onClick.AddListener(panel, (p, x) => p.SellAll(x), 1);
        sellX2Button = WideButton(card, "btSellX2", new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(540f, 130f), Orange, "SELL ALL \n FOR 0$", "ad", 38f, out var x2Caption);
        sellX2Button.onClick.AddListener(panel, p => p.SellAllX2());
        // The caption is handed to the panel so that its text, including the placeholder amount
        // "0$", can be rewritten later.
        panel.txtSellAllX2 = x2Caption;
        panel.btSell = sellButton;
        panel.btSellX2 = sellX2Button;
        return panel;
    }

    private static UpgradePanel BuildShop(Transform root, List<Button> closes)
    {
        var (go, card) = PanelRoot<UpgradePanel>(root, "UpgradePanel", new Vector2(1800f, 1010f));
        var panel = go.GetComponent<UpgradePanel>()!;
        Title(card, "UPGRADES", "upgrade");
        closes.Add(CloseButton(card, panel, p => p.Close()));

        // the money the player has, beside the title
        var money = Node("Money", card, new Vector2(1f, 1f), new Vector2(-150f, -28f), new Vector2(360f, 80f));
        Picture(Node("Icon", money.Transform, new Vector2(0f, 0.5f), Vector2.zero, new Vector2(60f, 60f)), "coin", Color.white);
        var moneyText = Label(Node("Amount", money.Transform), "0", 48f, TextAnchor.MiddleLeft, Gold);
        moneyText.rectTransform.Stretch(left: 74f);
        // The null is the fill image: this IndexBar has no bar to draw and shows the stat only as
        // text, like the HUD's money counter.
        money.AddComponent<IndexBar>().Setup(IndexType.Dolar, null, moneyText);

        var contentObject = Node("Content", card, new Vector2(0f, 1f), new Vector2(40f, -130f), new Vector2(1120f, 840f));
        // The layout group stacks the rows with a gap of 12. Five rows of 156 and four gaps take
        // 828 of the 840 available; a sixth row would need 996.
        var list = contentObject.AddComponent<VerticalLayoutGroup>();
        list.spacing = 12f;
        panel.content = contentObject.Transform;
        // The template hangs on the panel's root rather than on the content object, so the layout
        // group does not count it as a row.
        panel.ItemUpgrade = RowTemplate(go.Transform);
        panel.indexTypes = new List<IndexType> { IndexType.Shovel, IndexType.Battery, IndexType.Health, IndexType.Inventory, IndexType.Jetpack };

        var side = Node("Side", card, new Vector2(1f, 1f), new Vector2(-40f, -130f), new Vector2(580f, 840f)).Transform;
        panel.batteryPanel = Refill(side, 0, "Battery refill", "battery", IndexType.Battery, IndexType.BatteryFull);
        panel.healthPanel = Refill(side, 1, "Health refill", "health", IndexType.Health, IndexType.BatteryFull);
        panel.dynamitePanel = Dynamite(side, 2);
        panel.lampUpgradePanel = Lamp(side, 3);
        return panel;
    }

    /// <summary>The template of one shop row, kept inactive beside the rows.</summary>
    private static ItemUpgrade RowTemplate(Transform parent)
    {
        // The width equals the content area's 1120. Every part is anchored to the row's left or
        // right edge, so the row can be placed anywhere as one piece.
        var go = Node("ItemUpgrade", parent, new Vector2(0f, 1f), Vector2.zero, new Vector2(1120f, 156f));
        Card(go, RowColor);
        var row = go.AddComponent<ItemUpgrade>();
        var iconBack = Node("IconBack", go.Transform, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(116f, 116f));
        Card(iconBack, RowAltColor);
        row.icon = Picture(Node("Icon", iconBack.Transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(92f, 92f)), "upgrade", Color.white);
        row.txName = Label(Node("Name", go.Transform, new Vector2(0f, 1f), new Vector2(160f, -14f), new Vector2(420f, 56f)), "Name", 44f, TextAnchor.MiddleLeft, Color.white);
        row.txLevel = Label(Node("Level", go.Transform, new Vector2(0f, 1f), new Vector2(160f, -70f), new Vector2(420f, 44f)), "0 -> 0", 36f, TextAnchor.MiddleLeft, Color.white);
        var bar = Node("Bar", go.Transform, new Vector2(0f, 0f), new Vector2(160f, 16f), new Vector2(380f, 22f));
        Card(bar, new Color(0.06f, 0.07f, 0.09f, 1f));
        var fillObject = Node("Fill", bar.Transform);
        fillObject.GetComponent<RectTransform>()!.Stretch(3f, 3f, 3f, 3f);
        var fill = fillObject.AddComponent<Image>();
        fill.color = new Color(0.35f, 0.8f, 1f, 1f);
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        row.fill = fill;

        row.btnUpgrade = WideButton(go.Transform, "btnUpgrade", new Vector2(1f, 0.5f), new Vector2(-290f, 0f), new Vector2(250f, 116f), Green, "0$", "coin", 44f, out var price);
        row.txPrice = price;
        // The row is given as the listener's target rather than captured. A lambda that captured
        // it would hold on to this template, even when used by the button of a copied row.
        row.btnUpgrade.onClick.AddListener(row, r => r.btUpgradeDolar());
        var free = WideButton(go.Transform, "btFree", new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(250f, 116f), Orange, "FREE", "ad", 44f, out _);
        free.onClick.AddListener(row, r => r.btUpgradeFree());
        row.btFree = free.GameObject;

        // This plate covers both buttons exactly. Measured from the row's right edge, the free
        // button spans 20 to 270 and the upgrade button 290 to 540, and the plate spans 20 to 540.
        // As a later sibling with a Card face it is drawn over them and also catches their clicks
        // while it is active.
        var max = Node("dialogMax", go.Transform, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(520f, 116f));
        Card(max, new Color(0.32f, 0.26f, 0.08f, 1f));
        Picture(Node("Star", max.Transform, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(84f, 84f)), "max", Color.white);
        Label(Node("Text", max.Transform), "MAX LEVEL", 48f, TextAnchor.MiddleCenter, Gold).rectTransform.Stretch(left: 120f);
        row.dialogMax = max;
        max.SetActive(false);
        go.SetActive(false);
        return row;
    }

    /// <summary>
    /// Makes the shared frame of a side card: face, icon and title, leaving the lower right for the
    /// caller's button. Slots count from 0 at the top, 212 apart for a height of 200. Slot 3 ends
    /// at 3 × 212 + 200 = 836, so four cards fill the 840 high column.
    /// </summary>
    private static GameObject SideCard(Transform side, int slot, string name, string title, string icon)
    {
        var go = Node(name, side, new Vector2(0f, 1f), new Vector2(0f, -slot * 212f), new Vector2(580f, 200f));
        Card(go, RowColor);
        Picture(Node("Icon", go.Transform, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(96f, 96f)), icon, Color.white);
        Label(Node("Title", go.Transform, new Vector2(0f, 1f), new Vector2(140f, -18f), new Vector2(420f, 60f)), title, 42f, TextAnchor.MiddleLeft, Color.white);
        return go;
    }

    private static LeftUpgradePanel Refill(Transform side, int slot, string title, string icon, IndexType stat, IndexType priceKey)
    {
        // The object's name is taken from the title with spaces replaced, so "Battery refill"
        // becomes "Battery_refill"; rewording the title renames the object.
        var go = SideCard(side, slot, title.Replace(' ', '_'), title, icon);
        var refill = go.AddComponent<LeftUpgradePanel>();
        refill.indexType = stat;
        refill.indexTypeData = priceKey;
        refill.btUpgrade = WideButton(go.Transform, "btUpgrade", new Vector2(1f, 0f), new Vector2(-24f, 20f), new Vector2(260f, 96f), Green, "0$", "refill", 40f, out var price);
        refill.txDolar = price;
        refill.btUpgrade.onClick.AddListener(refill, r => r.OnUpgrade());
        // Has the same anchor, position and size as the refill button and is added after it, so
        // while active it hides the button and takes its clicks. It starts inactive.
        var full = Node("btFull", go.Transform, new Vector2(1f, 0f), new Vector2(-24f, 20f), new Vector2(260f, 96f));
        Card(full, Grey);
        Label(Node("Text", full.Transform), "FULL", 42f, TextAnchor.MiddleCenter, Color.white).rectTransform.Stretch();
        refill.btFull = full;
        full.SetActive(false);
        return refill;
    }

    private static DynamiteUpgradePanel Dynamite(Transform side, int slot)
    {
        var go = SideCard(side, slot, "Dynamite", "Dynamite +1", "dynamite");
        // The count of owned dynamite, kept current by its own IndexBar. It ends at 140 + 150 =
        // 290, just short of the button, which starts at 580 − 24 − 260 = 296.
        var counter = Label(Node("Owned", go.Transform, new Vector2(0f, 0f), new Vector2(140f, 24f), new Vector2(150f, 50f)), "0", 36f, TextAnchor.MiddleLeft, Dim);
        go.AddComponent<IndexBar>().Setup(IndexType.Dynamite, null, counter);
        var panel = go.AddComponent<DynamiteUpgradePanel>();
        panel.indexType = IndexType.Dynamite;
        panel.btUpgrade = WideButton(go.Transform, "btUpgrade", new Vector2(1f, 0f), new Vector2(-24f, 20f), new Vector2(260f, 96f), Green, "0$", "coin", 40f, out var price);
        panel.txDolar = price;
        panel.btUpgrade.onClick.AddListener(panel, p => p.Upgrade());
        return panel;
    }

    private static LampUpgradePanel Lamp(Transform side, int slot)
    {
        var go = SideCard(side, slot, "Lamp", "Lamp", "lamp");
        var panel = go.AddComponent<LampUpgradePanel>();
        panel.indexType = IndexType.Lamp;
        panel.btUpgrade = WideButton(go.Transform, "btUpgrade", new Vector2(1f, 0f), new Vector2(-24f, 20f), new Vector2(260f, 96f), Green, "0$", "coin", 40f, out var price);
        panel.txDolar = price;
        panel.btUpgrade.onClick.AddListener(panel, p => p.Upgrade());
        return panel;
    }

    private static SavePanel BuildSave(Transform root, SaveLoadDiggingMaster? slot, List<Button> closes, out Button saveButton)
    {
        var (go, card) = PanelRoot<SavePanel>(root, "SavePanel", new Vector2(940f, 560f));
        var panel = go.GetComponent<SavePanel>()!;
        // The slot may be null, and the panel is then still built with its save button connected.
        panel.saveLoadDiggingMaster = slot;
        Title(card, "SAVE GAME", "save");
        closes.Add(CloseButton(card, panel, p => p.Close()));
        Picture(Node("Disk", card, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(140f, 140f)), "save", Color.white);
        // The same label shows the opening prompt and is handed to the panel as its status line.
        panel.txStatus = Label(Node("Text", card, new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(860f, 60f)),
            SavePanel.Prompt, 36f, TextAnchor.MiddleCenter, Dim);
        saveButton = WideButton(card, "btSave", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(420f, 120f), Green, "SAVE", "save", 48f, out _);
        saveButton.onClick.AddListener(panel, p => p.Save());
        return panel;
    }

    private static SettingPanel BuildSettings(Transform root, List<Button> closes, out Button[] toggles)
    {
        var (go, card) = PanelRoot<SettingPanel>(root, "SettingPanel", new Vector2(1040f, 560f));
        var panel = go.GetComponent<SettingPanel>()!;
        Title(card, "SETTINGS", "settings");
        closes.Add(CloseButton(card, panel, p => p.Close()));
        // Sorting by number fixes the order that images and toggles share: index i in both arrays
        // belongs to types[i].
        var types = Enum.GetValues<SettingType>().OrderBy(t => (int)t).ToArray();
        var images = new Image?[types.Length];
        toggles = new Button[types.Length];
        for (int i = 0; i < types.Length; i++)
        {
            var type = types[i];
            // Centres the row of buttons on the card with a step of 300. Three types give −300, 0
            // and 300. Four would give −450 to 450, and with a half width of 110 the outer buttons
            // would reach 560, past the card's half width of 520.
            float x = (i - (types.Length - 1) / 2f) * 300f;
            var go2 = Node("bt" + type, card, new Vector2(0.5f, 0.5f), new Vector2(x, 10f), new Vector2(220f, 220f));
            var face = Card(go2, RowColor);
            var button = go2.AddComponent<Button>();
            button.targetGraphic = face;
            // The type travels as its numeric value, stored with the listener, so one handler
            // serves all the buttons.
            button.onClick.AddListener(panel, (p, t) => p.btSetting(t), (int)type);
            // The icon name is built from the enum name, so Vibrator asks for "vibrator_on". A new
            // or renamed type needs a matching icon in PanelIcons. The invariant lower-casing
            // keeps the name the same under every system language.
            images[i] = Picture(Node("Icon", go2.Transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(150f, 150f)), type.ToString().ToLowerInvariant() + "_on", Color.white);
            Label(Node("Caption", card, new Vector2(0.5f, 0f), new Vector2(x, 40f), new Vector2(260f, 60f)),
                type == SettingType.Vibrator ? "Vibration" : type.ToString(), 38f, TextAnchor.MiddleCenter, Dim);
            toggles[i] = button;
        }
        panel.btNoteSetting = images;
        return panel;
    }

    private static RevivePanel BuildRevive(Transform root, out Button revive, out Button giveUp)
    {
        var (go, card) = PanelRoot<RevivePanel>(root, "RevivePanel", new Vector2(1000f, 640f));
        var panel = go.GetComponent<RevivePanel>()!;
        Title(card, "OUT OF HEALTH", "health");
        Picture(Node("Heart", card, new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(150f, 150f)), "revive", Color.white);
        Label(Node("Text", card, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(920f, 100f)),
            "Watch an ad to get back up with full health and battery,\nor start over on a new terrain.", 30f, TextAnchor.MiddleCenter, Dim);
        revive = WideButton(card, "btRevive", new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(440f, 130f), Orange, "REVIVE", "ad", 50f, out _);
        revive.onClick.AddListener(panel, p => p.btRevive());
        // Giving up is the panel's ordinary Close, which is why this panel has no cross in the
        // corner: leaving it has to be a deliberate choice between two labelled buttons.
        giveUp = WideButton(card, "btClose", new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(440f, 130f), Grey, "START OVER", "refill", 42f, out _);
        giveUp.onClick.AddListener(panel, p => p.Close());
        return panel;
    }

    private static ADSBreakPanel BuildAdBreak(Transform root, BatteryDialog? batteryDialog)
    {
        var go = Node("ADSBreakPanel", root);
        // Kept inactive until the end of the method, so that no component wakes before its fields
        // and the UIPanel options are set.
        go.SetActive(false);
        go.GetComponent<RectTransform>()!.Stretch();
        // The panel brings its own shade and turns the shared dimming background off below. The
        // shade keeps its default pointer catching, so clicks do not pass through to the HUD
        // behind it.
        var shade = go.AddComponent<Image>();
        shade.color = new Color(0f, 0f, 0f, 0.55f);
        var ui = go.AddComponent<UIPanel>();
        ui.visibleAtStart = false;
        ui.useBackground = false;
        ui.disableWhenHidden = false;
        ui.animation = PanelAnimation.Fade;
        var panel = go.AddComponent<ADSBreakPanel>();
        panel.OnValidate();

        var box = Node("Box", go.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(520f, 440f));
        Card(box, CardColor);
        Picture(Node("Icon", box.Transform, new Vector2(0f, 1f), new Vector2(40f, -26f), new Vector2(64f, 64f)), "hourglass", Color.white);
        Label(Node("Title", box.Transform, new Vector2(0f, 1f), new Vector2(120f, -26f), new Vector2(380f, 64f)), "AD BREAK", 50f, TextAnchor.MiddleLeft, Color.white);
        // The dial is two copies of one ring picture: a faint full ring, and over it an orange one
        // that is revealed radially as fillAmount goes from 0 to 1. It starts empty, with the
        // number in its middle.
        var dial = Node("Dial", box.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(260f, 260f));
        Picture(dial, "ring", new Color(1f, 1f, 1f, 0.18f)).raycastTarget = false;
        var fillObject = Node("Fill", dial.Transform);
        fillObject.GetComponent<RectTransform>()!.Stretch();
        var fill = Picture(fillObject, "ring", Orange);
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = 2;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        panel.fill = fill;
        panel.txCountDown = Label(Node("Count", dial.Transform), "3", 130f, TextAnchor.MiddleCenter, Color.white);
        panel.txCountDown.rectTransform.Stretch();

        // the panel's own copy of the HUD's low-battery warning, over the HUD's (so the two read as one)
        var warning = Node("fakeBaterry", go.Transform, new Vector2(0.5f, 0.5f), BatteryWarningPosition, BatteryWarningSize);
        // Card catches pointers by default, so that is switched off here to make the strip pure
        // decoration.
        Card(warning, WarningStrip).raycastTarget = false;
        Picture(Node("Icon", warning.Transform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(52f, 52f)), "warning", Color.white).raycastTarget = false;
        Label(Node("Text", warning.Transform), "Battery low", 40f, TextAnchor.MiddleCenter, Color.white).rectTransform.Stretch(left: 64f);
        warning.SetActive(false);
        panel.fakeBaterry = warning;
        // Null when the scene has no HUD.
        panel.BatteryDialog = batteryDialog;
        go.SetActive(true);
        return panel;
    }

    // ---- pieces ----

    /// <summary>A full-screen panel (hidden at start, dimming what lies behind it) with a centred card.</summary>
    private const float ReferenceHeight = 1080f;
    /// <summary>
    /// The gap kept free between a full-height card and the top of the canvas.
    /// </summary>
    private const float TopMargin = 20f;

    /// <summary>
    /// Adds the UIPanel first and the panel component T after it, and returns the root with the
    /// card's transform. T must be a type the caller can look up on the root, and callers put their
    /// contents on the card, not on the root. The root is activated before returning, so callers
    /// fill the panel's other fields after that.
    /// </summary>
    private static (GameObject Root, Transform Card) PanelRoot<T>(Transform parent, string name, Vector2 size) where T : BaseUI, new()
    {
        var go = Node(name, parent);
        go.SetActive(false);
        go.GetComponent<RectTransform>()!.Stretch();
        var ui = go.AddComponent<UIPanel>();
        ui.visibleAtStart = false;
        ui.useBackground = true;
        ui.disableWhenHidden = false;
        ui.animation = PanelAnimation.FadeAndScale;
        ui.animationDuration = 0.18f;
        var panel = go.AddComponent<T>();
        // Called by hand once the UIPanel is on the same object, because the panel is put together
        // in code.
        panel.OnValidate();
        // cards sit in the space above the banner advertisement along the bottom, shrunk to fit it
        float scale = MathF.Min(1f, (ReferenceHeight - BannerReserve - TopMargin) / size.y);
        // The free space runs from BannerReserve at the bottom to TopMargin below the top, so its
        // middle lies (BannerReserve − TopMargin) / 2 above the canvas centre. Scaling the card
        // instead of changing its size keeps the contents' coordinates valid: a card 1010 high
        // shrinks as soon as BannerReserve exceeds 50, since only 1060 − BannerReserve is left for
        // it.
        var card = Node("Card", go.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, (BannerReserve - TopMargin) / 2f), size);
        card.Transform.LocalScale = new Vector3(scale, scale, 1f);
        Card(card, CardColor);
        go.SetActive(true);
        return (go, card.Transform);
    }

    private static void Title(Transform card, string text, string icon)
    {
        Picture(Node("TitleIcon", card, new Vector2(0f, 1f), new Vector2(40f, -28f), new Vector2(80f, 80f)), icon, Color.white);
        Label(Node("Title", card, new Vector2(0f, 1f), new Vector2(140f, -28f), new Vector2(900f, 80f)), text, 60f, TextAnchor.MiddleLeft, Color.white);
    }

    /// <summary>
    /// Passes the panel to the close action as its argument, so callers write p =&gt; p.Close()
    /// without capturing anything.
    /// </summary>
    private static Button CloseButton<T>(Transform card, T panel, Action<T> close) where T : EngineObject
    {
        var go = Node("btClose", card, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(88f, 88f));
        var face = Card(go, Red);
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        Picture(Node("Icon", go.Transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(60f, 60f)), "close", Color.white);
        button.onClick.AddListener(panel, close);
        return button;
    }

    /// <summary>A button with an icon on the left and a caption.</summary>
    private static Button WideButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, string caption, string icon, float fontSize, out Text text)
    {
        var go = Node(name, parent, anchor, position, size);
        var face = Card(go, color);
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        // The icon takes 60% of the height, at most 72: a 96 high button gets 57.6, while a 130
        // high one would get 78 and is held at 72. The caption starts 24 after that size, which
        // clears the icon's left inset of 18 by 6.
        float iconSize = MathF.Min(size.y * 0.6f, 72f);
        Picture(Node("Icon", go.Transform, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(iconSize, iconSize)), icon, Color.white);
        text = Label(Node("Caption", go.Transform), caption, fontSize, TextAnchor.MiddleCenter, Color.white);
        text.rectTransform.Stretch(left: iconSize + 24f, right: 12f);
        return button;
    }

    private static Text Column(Transform parent, string text, float x, float width, TextAnchor alignment, Color color)
    {
        // The text also becomes the object's name, so a sell row holds two children called "0$".
        // Reach the cells through the OrecItem fields, not by name.
        var label = Label(Node(text, parent, new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(width, 50f)), text, 36f, alignment, color);
        return label;
    }

    /// <summary>A rounded, tinted face that catches pointers (so clicks on a card do not reach the game behind).</summary>
    private static Image Card(GameObject go, Color color)
    {
        var image = go.AddComponent<Image>();
        image.sprite = PanelIcons.Get("card");
        image.color = color;
        return image;
    }

    /// <summary>
    /// Unlike Card, this turns pointer catching off, so a picture lying on a button does not take
    /// the click away from it.
    /// </summary>
    private static Image Picture(GameObject go, string icon, Color color)
    {
        var image = go.AddComponent<Image>();
        image.sprite = PanelIcons.Get(icon);
        image.color = color;
        image.raycastTarget = false;
        return image;
    }
}
