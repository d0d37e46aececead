using Strata.Engine;
using Strata.UI;
using Tervalo.Tracking;
using Zelt.Ads;

namespace DeepMine.Content;

/// <summary>
/// What scene 0 holds: the tracking front and the advertisement manager (from their templates, so that
/// both are registered before anything asks for them) and the loading screen with its progress bar.
/// </summary>
public static class LoadingScene
{
    private const string GameManagerTemplate = "GameManager";

    private static readonly Color Backdrop = new(0.05f, 0.055f, 0.07f, 1f);
    private static readonly Color BarBack = new(0.14f, 0.15f, 0.18f, 1f);
    private static readonly Color BarFill = new(0.93f, 0.62f, 0.18f, 1f);
    private static readonly Color Title = new(0.95f, 0.9f, 0.8f, 1f);

    /// <summary>Registers scene 0 with <see cref="Build"/>.</summary>
    public static void Register() => SceneManager.Register(GameScenes.Loading, "Loading", scene => Build(scene));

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

        var backdrop = UiNodes.Node("Backdrop", root.Transform);
        backdrop.GetComponent<RectTransform>()!.Stretch();
        backdrop.AddComponent<Image>().color = Backdrop;

        var title = UiNodes.Node("Title", root.Transform);
        title.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(1200f, 160f));
        var titleText = title.AddComponent<Text>();
        titleText.text = "DEEP MINE";
        titleText.fontSize = 110f;
        titleText.alignment = TextAnchor.MiddleCenter;
        titleText.color = Title;

        var bar = UiNodes.Node("ProgressBar", root.Transform);
        bar.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(900f, 36f));
        bar.AddComponent<Image>().color = BarBack;

        var fillObject = UiNodes.Node("Fill", bar.Transform);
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
}
