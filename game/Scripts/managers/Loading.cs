using System.Collections;
using Strata.Engine;
using Strata.Tweening;
using Strata.UI;
using Zelt.Ads;

/// <summary>
/// Scene 0: fills the progress image, gives the app-open advertisement up to 15 seconds to load, asks the
/// advertisement manager to show it, starts the in-game advertisements and opens the game scene.
/// </summary>
public class Loading : Behaviour
{
    /// <summary>Seconds the app-open advertisement may take to load.</summary>
    public const float AppOpenWaitSeconds = 15f;

    /// <summary>The progress image; its fill amount goes from 0 to 1 over 20 seconds.</summary>
    public Image? fill;

    /// <summary>Seconds since the loading routine began, counted in game time.</summary>
    public float timer;

    private Tween? fillTween;

    protected override void Start() => StartCoroutine(LoadRoutine());

    protected override void Update() => timer += Time.DeltaTime;

    // The fill belongs to this scene: once the scene is replaced it must not touch the image.
    protected override void OnDestroy() => fillTween?.Kill();

    private IEnumerator LoadRoutine()
    {
        fillTween = Tweens.Float(0f, 1f, 20f, SetFill).SetLink(this);

        var adManager = AdManager.Instance;
        timer = 0f;
        if (!IsAlive(adManager))
        {
            Log.Warning("Loading: no advertisement manager is registered; the game starts without advertisements.");
        }
        else
        {
            yield return new WaitUntil(() => adManager!.IsLoaded(AdsType.AppOpen) || timer > AppOpenWaitSeconds);
            adManager!.Show(AdsType.AppOpen, null, "");
            adManager.InitAdsInGame(true);
        }
        yield return new WaitForSeconds(1f);
        SceneManager.LoadScene(GameScenes.Game);
    }

    private void SetFill(float value)
    {
        if (IsAlive(fill)) fill!.fillAmount = value;
    }
}
