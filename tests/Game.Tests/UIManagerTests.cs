/*
 * Checks that the panel registry becomes the scene's single instance when activated, and that a
 * later one gives way to it.
 */
using Strata.Engine;
using Strata.UI;

namespace Game.Tests;

public sealed class UIManagerTests : IDisposable
{
    private readonly EngineSandbox _sandbox = new("ui-manager");

    public void Dispose() => _sandbox.Dispose();

    [Fact]
    public void The_registry_is_the_scene_singleton_with_its_background_queue_and_reports_nothing_about_empty_fields()
    {
        var go = new GameObject("UIManager");
        // Inactive until the background is assigned, so activation finds it and can fill the
        // queue.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>();
        var registry = go.AddComponent<UIManager>();
        registry.background = UIBackground.Create(go.Transform);
        go.SetActive(true);

        Assert.Same(registry, UIManager.Instance);
        Assert.Equal(2, registry.backgroundQueue!.Count);
        Assert.Null(registry.SellOresPanel);
        // An unset panel is allowed: it stays null and nothing is logged.
        Assert.Empty(_sandbox.LogLines.Entries);

        // a second registry in the same scene removes itself
        var second = new GameObject("UIManager 2");
        second.SetActive(false);
        second.AddComponent<UIManager>().background = UIBackground.Create(second.Transform);
        second.SetActive(true);
        // The duplicate is looked for only after a frame, which gives its removal time to take
        // effect.
        Engine.Step(1f / 60f);
        Assert.False(EngineObject.IsAlive(second));
        Assert.Same(registry, UIManager.Instance);
    }
}
