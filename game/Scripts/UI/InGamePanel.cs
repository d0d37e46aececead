using System.Collections;
using System.Globalization;
using Digger;
using Kestrune_play;
using Strata.Engine;
using Strata.Tweening;
using Strata.UI;
using Tervalo.UI;

/// <summary>
/// The HUD: the dig, jump, jetpack, dynamite, settings and open-station controls, the depth label,
/// the dig button's dimming while digging is not possible, the jetpack's battery drain and the
/// full-inventory dialog. It comes up with its sub-panels once the dig bridge exists.
/// </summary>
public class InGamePanel : BaseUI
{
    /// <summary>Health an empty battery costs.</summary>
    public const int EmptyBatteryDamage = 75;
    /// <summary>Seconds the full-inventory dialog stays up.</summary>
    public const float DialogSeconds = 3f;

    public btMapType btMapType = btMapType.None;
    public Text? txDistance;
    public DiggerRuntimeUsageExample? _diggerRuntime;
    public GameObject? btOpen;
    public GameObject? dialogFullInventory;
    public CanvasGroup? btDigger;
    public List<BaseUI> uiPanels = new();
    public IndexUnit? batteryIndexUnit;
    public bool isJetPack;
    public float timeJectPack;
    public float time;
    [NonCloned] public Tween? doDelay;
    public bool isUpdate;
    private int? shownDepth;

    protected override void Start()
    {
        StartCoroutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        var manager = GameManager.Instance;
        if (manager != null)
        {
            timeJectPack = manager.GameConfig.time_jetpack;
            batteryIndexUnit = manager.PlayerProfiler.IndexProfile.GetIndexUnit(IndexType.Battery);
        }
        yield return new WaitForSeconds(1f);
        yield return new WaitUntil(() => IsAlive(DiggerManager.Instance));
        _diggerRuntime = DiggerManager.Instance!.DiggerRuntimeUsageExample;
        isUpdate = true;
        SetInfo();
    }

    protected override void Update()
    {
        if (!isUpdate) return;
        if (_diggerRuntime == null)
        {
            _diggerRuntime = IsAlive(DiggerManager.Instance) ? DiggerManager.Instance!.DiggerRuntimeUsageExample : null;
            return;
        }
        if (btDigger != null)
            btDigger.alpha = _diggerRuntime.distance_current <= 0 || _diggerRuntime.cannotDigging ? 0.2f : 1f;
        var player = GameController.Instance?.Player;
        if (txDistance != null && player != null && IsAlive(player))
        {
            // the label only changes with the tens of units, so it is formatted only then
            int depth = (int)player.Transform.Position.y / 10;
            if (depth != shownDepth || txDistance.text.Length == 0)
            {
                shownDepth = depth;
                txDistance.text = DepthText(player.Transform.Position.y);
            }
        }
        btOpen?.SetActive(btMapType != btMapType.None);
        if (isJetPack) DrainJetpack();
    }

    /// <summary>The depth label for a height: whole tens of units, truncated toward zero, no sign change.</summary>
    public static string DepthText(float y)
    {
        int d = (int)y / 10;
        return string.Format(CultureInfo.InvariantCulture, "{0}m", d);
    }

    private void DrainJetpack()
    {
        time += Time.DeltaTime;
        if (time < timeJectPack) return;
        time = 0f;
        var profile = GameManager.Instance?.PlayerProfiler.IndexProfile;
        if (profile == null) return;
        profile.ChangeIndex(IndexType.Battery, -1, true);
        if (batteryIndexUnit != null && batteryIndexUnit.Amount <= 0)
        {
            isJetPack = false;
            Move()?.ChangeFly(false);
        }
    }

    /// <summary>The dig button: one stroke when battery is left and the aim allows it; an empty battery costs health.</summary>
    public void OnDigger()
    {
        // a press before the start-up has bound the dig bridge is ignored
        if (_diggerRuntime == null || batteryIndexUnit == null) return;
        if (batteryIndexUnit.Amount <= 0) return;
        if (_diggerRuntime.cannotDigging) return;
        if (!_diggerRuntime.Digger()) return;
        var manager = GameManager.Instance!;
        var profile = manager.PlayerProfiler.IndexProfile;
        var controller = GameController.Instance;
        if (controller != null && IsAlive(controller.Shovel)) controller.Shovel.OnClick();
        PlaySound(SoundType.Digger);
        profile.ChangeIndex(IndexType.Battery, -manager.GameConfig.reduce_battery, false);
        if (batteryIndexUnit.Amount > 0) return;
        profile.ChangeIndex(IndexType.Health, -EmptyBatteryDamage, false);
        var health = profile.GetIndexUnit(IndexType.Health);
        if (health == null || health.Amount <= 0) return;
        profile.ChangeFullAmount(IndexType.Battery);
        controller?.OnStayPlayer();
    }

    /// <summary>The jump button: the sound always, then the player's jump (which may refuse).</summary>
    public void Jump()
    {
        PlaySound(SoundType.Jump);
        Move()?.Jump();
    }

    /// <summary>The jetpack hold control: true while held.</summary>
    public void JetPack(bool value)
    {
        isJetPack = value;
        time = 0f;
        Move()?.ChangeFly(value);
    }

    /// <summary>The dynamite button: throws a stick at the aimed terrain point when one is left.</summary>
    public void Boom()
    {
        if (_diggerRuntime == null) return;
        var profile = GameManager.Instance?.PlayerProfiler.IndexProfile;
        if (profile == null) return;
        if (!profile.CheckIndex(IndexType.Dynamite, -1) || _diggerRuntime.distance_current <= 0) return;
        var controller = GameController.Instance;
        if (controller == null) return;
        controller.OnBoom();
        profile.ChangeIndex(IndexType.Dynamite, -1, true);
    }

    /// <summary>The open button: the panel of the station zone the player stands in.</summary>
    public void btMap()
    {
        var ui = UIManager.Instance;
        if (!IsAlive(ui)) return;
        switch (btMapType)
        {
            case btMapType.Sell:
                if (IsAlive(ui!.SellOresPanel)) ui.SellOresPanel.SetInfo();
                break;
            case btMapType.Upgrade:
                if (IsAlive(ui!.UpgradePanel)) ui.UpgradePanel.SetInfo();
                break;
            case btMapType.Save:
                if (IsAlive(ui!.SavePanel)) ui.SavePanel.Setinfor();
                break;
        }
    }

    /// <summary>The settings button.</summary>
    public void btSetting()
    {
        var ui = UIManager.Instance;
        if (IsAlive(ui) && IsAlive(ui!.SettingPanel)) ui.SettingPanel.SetInfo();
    }

    /// <summary>Shows the full-inventory dialog for three seconds from the last call.</summary>
    public void DialogFullInventory()
    {
        doDelay?.Kill(false);
        var dialog = dialogFullInventory;
        if (dialog == null) return;
        dialog.SetActive(true);
        doDelay = Tweens.DelayedCall(DialogSeconds, () => { if (IsAlive(dialog)) dialog.SetActive(false); }, true).SetLink(this);
    }

    /// <summary>Shows the HUD and then each of its sub-panels.</summary>
    public void SetInfo()
    {
        Show();
        foreach (var panel in uiPanels)
            if (IsAlive(panel)) panel.Show();
    }

    /// <summary>Hides the HUD and then each of its sub-panels.</summary>
    public void Close()
    {
        Hide();
        foreach (var panel in uiPanels)
            if (IsAlive(panel)) panel.Hide();
    }

    /// <summary>Edit-time: every panel on the HUD's object and its active children, the HUD itself included.</summary>
    public void OnValideEditor()
    {
        uiPanels = GetComponentsInChildren<BaseUI>().ToList();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        isJetPack = false;
        Move()?.ChangeFly(false);
    }

    private static PlayerMove? Move()
    {
        var player = GameController.Instance?.Player;
        if (player == null || !IsAlive(player)) return null;
        return IsAlive(player.PlayerMove) ? player.PlayerMove : null;
    }

    private static void PlaySound(SoundType sound)
    {
        var audio = AudioManager.Instance;
        if (IsAlive(audio)) audio!.PlaySound(sound);
    }
}
