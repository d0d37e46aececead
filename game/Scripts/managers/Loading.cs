using System.Collections;
using Strata.Engine;
using Strata.Tweening;
using Strata.UI;
using Tervalo.Tracking;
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
        SceneManager.LoadScene(LoadingSceneContent.GameScene);
    }

    private void SetFill(float value)
    {
        if (IsAlive(fill)) fill!.fillAmount = value;
    }
}

/// <summary>
/// What scene 0 holds: the tracking front and the advertisement manager (from their templates, so that
/// both are registered before anything asks for them) and the loading screen with its progress bar.
/// </summary>
public static class LoadingSceneContent
{
    public const int LoadingScene = 0;
    public const int GameScene = 1;
    private const string GameManagerTemplate = "GameManager";

    private static readonly Color Backdrop = new(0.05f, 0.055f, 0.07f, 1f);
    private static readonly Color BarBack = new(0.14f, 0.15f, 0.18f, 1f);
    private static readonly Color BarFill = new(0.93f, 0.62f, 0.18f, 1f);
    private static readonly Color Title = new(0.95f, 0.9f, 0.8f, 1f);

    /// <summary>Registers scene 0 with <see cref="Build"/>.</summary>
    public static void Register() => SceneManager.Register(LoadingScene, "Loading", scene => Build(scene));

    /// <summary>Builds scene 0's objects with their editor fields; returns the loading component.</summary>
    public static Loading Build(Scene scene)
    {
        Place(TrackingTemplates.TemplatePath);
        Place(AdsTemplates.TemplatePath);
        // the game manager lives from the first scene on, so the loading scene's paid impressions reach attribution too
        if (Resources.Exists(GameManagerTemplate)) Place(GameManagerTemplate);

        var root = new GameObject("LoadingCanvas");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>().Stretch();

        var backdrop = Node("Backdrop", root.Transform);
        backdrop.GetComponent<RectTransform>()!.Stretch();
        backdrop.AddComponent<Image>().color = Backdrop;

        var title = Node("Title", root.Transform);
        title.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(1200f, 160f));
        var titleText = title.AddComponent<Text>();
        titleText.text = "DEEP MINE";
        titleText.fontSize = 110f;
        titleText.alignment = TextAnchor.MiddleCenter;
        titleText.color = Title;

        var bar = Node("ProgressBar", root.Transform);
        bar.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(900f, 36f));
        bar.AddComponent<Image>().color = BarBack;

        var fillObject = Node("Fill", bar.Transform);
        fillObject.GetComponent<RectTransform>()!.Stretch(4f, 4f, 4f, 4f);
        var fill = fillObject.AddComponent<Image>();
        fill.color = BarFill;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = 0;
        fill.fillAmount = 0f;

        var loader = new GameObject("Loading");
        loader.SetActive(false);
        var loading = loader.AddComponent<Loading>();
        loading.fill = fill;
        loader.SetActive(true);
        return loading;
    }

    private static void Place(string templatePath)
    {
        if (Resources.Load(templatePath) is GameObject template) EngineObject.Instantiate(template);
        else Log.Warning($"Loading scene: the template \"{templatePath}\" is not registered; the scene goes on without it.");
    }

    private static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        return go;
    }
}
