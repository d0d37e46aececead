using System.Collections;
using Strata.Engine;
using Strata.Tweening;
using Strata.UI;
using Tervalo.UI;
using Zelt.Ads;

/// <summary>
/// The timed ad break: every <see cref="timeBreak"/> seconds of play a three-second countdown covers
/// the HUD, then the panel hides and, once the player is not flying, an interstitial is asked for.
/// While a break waits for the player to land, later countdowns do not ask again: one request at a time.
/// Its component must stay enabled while the panel is hidden.
/// </summary>
public class ADSBreakPanel : BaseUI
{
    public const string BreakPlacement = "ads_break";
    public const float CountdownSeconds = 3f;

    public BatteryDialog? BatteryDialog;
    public GameObject? fakeBaterry;
    public Image? fill;
    public Text? txCountDown;
    public float timeBreak;
    public bool isRun;
    public float timer;
    [NonCloned] public Tween? tweener;
    [NonCloned] public Tween? tweenerDelay;
    private Routine? _waiting;

    /// <summary>True while a finished countdown waits for the player to stop flying.</summary>
    public bool IsWaiting => _waiting != null && !_waiting.IsDone;

    protected override void Start()
    {
        timeBreak = PanelSupport.Manager?.GameConfig?.time_ads_break ?? 0;
        if (timeBreak <= 0f)
        {
            Log.Warning($"The ad break interval is {timeBreak} s; ad breaks are off.");
            return;
        }
        isRun = true;
    }

    protected override void Update()
    {
        if (fakeBaterry != null) fakeBaterry.SetActive(IsAlive(BatteryDialog) && BatteryDialog!.isShow);
        timer += Time.DeltaTime;
        if (isRun && timer >= timeBreak) StartCountDown();
    }

    private void StartCountDown()
    {
        Show();
        timer = 0f;
        if (fill != null) fill.fillAmount = 0f;
        if (txCountDown != null) txCountDown.text = "3";
        tweener?.Kill(false);
        tweenerDelay?.Kill(false);
        tweener = Tweens.Float(CountdownSeconds, 0f, CountdownSeconds, x =>
        {
            if (fill != null) fill.fillAmount = (CountdownSeconds - x) / CountdownSeconds;
            if (txCountDown != null) txCountDown.text = ((int)x).ToString(PanelSupport.Text);
        }).SetEase(Ease.Linear).SetLink(this);
        tweenerDelay = Tweens.DelayedCall(CountdownSeconds, () =>
        {
            Hide();
            if (!IsWaiting) _waiting = StartCoroutine(WaitShowAds());
        }, true).SetLink(this);
    }

    private IEnumerator WaitShowAds()
    {
        yield return new WaitUntil(() => !IsFlying());
        PanelSupport.ShowAd(AdsType.Interstitial, () => timer = 0f, BreakPlacement);
    }

    private static bool IsFlying()
    {
        var player = GameController.Instance?.Player;
        return player != null && IsAlive(player) && player.isFlying;
    }

    /// <summary>Stops the breaks for the rest of the scene; the timer keeps counting.</summary>
    public void StopCountDown()
    {
        isRun = false;
        tweener?.Kill(false);
        tweenerDelay?.Kill(false);
        Hide();
    }
}
