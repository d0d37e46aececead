/*
 * Checks how the Singleton base registers an instance, gets rid of extra copies and reacts when
 * none exists. Three small singleton classes differ in their attribute: a kept one with a template
 * path, one without the attribute, and one with an empty path. Each test opens its own
 * EngineSandbox, then builds objects directly or through registered scenes and compares Instance,
 * the Init counts and the captured log.
 */
using Strata.Engine;
using Tervalo.Core.Runtime.Singleton;

namespace CoreFoundationTests;

/// <summary>
/// The first argument is the path its template is loaded from; the second lets the instance outlive
/// scene loads.
/// </summary>
[Singleton("KeptThing", true)]
public class KeptThing : Singleton<KeptThing>
{
    /// <summary>
    /// Counts Init calls, so a test can tell a registered instance (1) from a rejected copy (0).
    /// </summary>
    public int Inits;
    public override void Init() => Inits++;
}

public class SceneThing : Singleton<SceneThing>
{
    public int Inits;
    public override void Init() => Inits++;
}

[Singleton("")]
public class EmptyPath : Singleton<EmptyPath> { public override void Init() { } }

public class SingletonTests
{
    [Fact]
    public void A_kept_singleton_survives_reloads_and_the_copy_in_the_reloaded_scene_destroys_itself()
    {
        using var _ = new EngineSandbox("singleton");
        using var log = Log.Capture();
        // The builder runs on each load, so loading scene 1 again makes a second KeptThing beside
        // the surviving one.
        SceneManager.Register(1, "Game", s => new GameObject("kept").AddComponent<KeptThing>());
        SceneManager.LoadNow(1);
        var first = KeptThing.Instance!;
        Assert.Equal(1, first.Inits);

        SceneManager.LoadScene(1);
        // LoadScene needs the engine to run before the reload, and the removal of the copy, have
        // taken place.
        Engine.Run(2);
        Assert.Same(first, KeptThing.Instance);
        Assert.Equal(1, first.Inits);
        Assert.Single(EngineObject.FindObjectsOfType<KeptThing>());
        Assert.Empty(log.Warnings);

        // an engine reset is a new process: nothing is registered until a new instance is made
        Engine.Reset();
        Assert.Null(KeptThing.Instance);
    }

    [Fact]
    public void A_scene_singleton_dies_with_its_scene_and_the_next_load_registers_again()
    {
        using var _ = new EngineSandbox("singleton");
        SceneManager.Register(1, "Game", s => new GameObject("thing").AddComponent<SceneThing>());
        SceneManager.LoadNow(1);
        var first = SceneThing.Instance!;
        SceneManager.Register(2, "Reset", s => { });
        SceneManager.LoadNow(2);
        // Instance still returns the destroyed object, so a null check doesn't tell whether it is
        // usable; IsAlive does.
        Assert.Same(first, SceneThing.Instance);
        Assert.False(EngineObject.IsAlive(SceneThing.Instance));
        SceneManager.LoadNow(1);
        Assert.NotSame(first, SceneThing.Instance);
        Assert.Equal(1, SceneThing.Instance!.Inits);
    }

    [Fact]
    public void A_newcomer_next_to_a_registered_instance_is_removed_at_the_end_of_the_frame_without_init()
    {
        using var _ = new EngineSandbox("singleton");
        using var log = Log.Capture();
        var a = new GameObject("a").AddComponent<SceneThing>();
        var b = new GameObject("b").AddComponent<SceneThing>();
        // Registration happens during AddComponent, before any frame has run, so the first one
        // made wins.
        Assert.Same(a, SceneThing.Instance);
        Assert.Equal(0, b.Inits);
        Assert.True(EngineObject.IsAlive(b));
        Engine.Step(0.016f);
        // The newcomer's whole game object is destroyed, not just its component.
        Assert.False(EngineObject.IsAlive(b.GameObject));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Registration_errors_name_the_class_exactly()
    {
        using var _ = new EngineSandbox("singleton");
        using var log = Log.Capture();
        var go = new GameObject("x");
        // Deactivated before the components are added, so the tests call OnCreated by hand and the
        // object can't be found as an existing instance.
        go.SetActive(false);
        go.AddComponent<EmptyPath>().OnCreated(); // not active: nothing is found, the empty path is reported
        go.AddComponent<SceneThing>().OnCreated();
        go.AddComponent<KeptThing>().OnCreated();
        // One message per failing case, in call order. The missing spaces are part of the expected
        // text, which is compared exactly.
        Assert.Equal(new[]
        {
            "Cannot find prefab of CoreFoundationTests.EmptyPath",
            "CoreFoundationTests.SceneThingclass does not have SingletonAttribute ! Please add SingletonAttribute for CoreFoundationTests.SceneThing",
            "Cannot find prefab of CoreFoundationTests.KeptThing! Put prefab ofCoreFoundationTests.KeptThing into Resources folder",
        }, log.Errors);
        Assert.Null(EmptyPath.Instance);
    }

    [Fact]
    public void A_missing_instance_is_made_from_its_template()
    {
        using var _ = new EngineSandbox("singleton");
        // With a template registered under the attribute's path, the same call that logged an
        // error above creates an instance.
        Resources.RegisterTemplate("KeptThing", () => { var t = new GameObject("tpl"); t.AddComponent<KeptThing>(); return t; });
        var go = new GameObject("x");
        go.SetActive(false);
        go.AddComponent<KeptThing>().OnCreated();
        Assert.NotNull(KeptThing.Instance);
        // The new object is named after the full type name, not after the template's "tpl".
        Assert.Equal("CoreFoundationTests.KeptThing", KeptThing.Instance!.Name);
    }
}
