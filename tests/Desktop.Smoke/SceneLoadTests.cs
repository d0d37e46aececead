using Strata.Desktop;
using Strata.Engine;

namespace Desktop.Smoke;

/// <summary>The real window across a scene load that takes a while.</summary>
public sealed class SceneLoadTests
{
    [WindowFact]
    public void The_first_frame_after_a_slow_load_steps_as_one_frame()
    {
        var afterLoad = FramesAfterLoad(_ =>
        {
            new GameObject("Camera").AddComponent<Camera>();
            Thread.Sleep(400);
        });
        // the 0.4 s the scene took to build is not game time: no catching up on physics steps after it
        Assert.True(afterLoad[0] < 0.2f, $"the first frame after the load stepped {afterLoad[0]:F3} s");
    }

    [WindowFact]
    public void Objects_slow_to_start_make_none_of_the_first_frames_catch_up()
    {
        var afterLoad = FramesAfterLoad(_ =>
        {
            new GameObject("Camera").AddComponent<Camera>();
            new GameObject("Ground").AddComponent<SlowStart>();
        });
        // its 0.4 s start is the load's, not a frame's that the next one would catch up on
        Assert.All(afterLoad, dt => Assert.True(dt < 0.2f, $"a frame after the load stepped {dt:F3} s"));
    }

    private sealed class SlowStart : Behaviour
    {
        protected override void Start() => Thread.Sleep(400);
    }

    /// <summary>The unscaled steps of the first three frames of a slow scene loaded after a few frames of an empty one.</summary>
    private static List<float> FramesAfterLoad(Action<Scene> build)
    {
        Engine.Reset();
        SceneManager.Register(0, "first", _ => { });
        SceneManager.Register(1, "slow", build);
        var host = new DesktopHost(new DesktopHostOptions { Title = "load smoke", Width = 320, Height = 240, MaxFrames = 40 });
        var afterLoad = new List<float>();
        int frames = 0;
        IDisposable? hook = null;
        int exit = host.Run(() =>
        {
            SceneManager.LoadNow(0);
            hook = Engine.AddHook(EngineStage.Input, () =>
            {
                if (++frames == 5) SceneManager.LoadScene(1);
                if (SceneManager.ActiveScene.BuildIndex == 1 && afterLoad.Count < 3) afterLoad.Add(Time.UnscaledDeltaTime);
            }, 1000);
        });
        try
        {
            Assert.Equal(0, exit);
            Assert.Equal(3, afterLoad.Count);
            return afterLoad;
        }
        finally
        {
            hook?.Dispose();
            Engine.Reset();
        }
    }
}

/// <summary>A fact that needs a display; skipped, with the reason, without one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopHost.HasDisplay()) Skip = "no display (DISPLAY is empty): run under xvfb-run to include the window tests";
    }
}
