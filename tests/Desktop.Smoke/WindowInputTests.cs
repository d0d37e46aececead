using System.Diagnostics;
using Raylib_cs;
using Strata.Desktop;
using Strata.Engine;

namespace Desktop.Smoke;

/// <summary>
/// The real window, driven by the X server's own test input (xdotool): key taps and clicks that begin
/// and end between two frames, at a frame rate low enough that they always do.
/// </summary>
public sealed class WindowInputTests
{
    private static readonly InputAction Dig = InputAction.Button("Dig", "dig", KeyCode.F);
    private static readonly InputAction Click = InputAction.Button("Click", "click", KeyCode.Mouse0);

    private sealed class Counter : IInputConsumer
    {
        public int Keys, Clicks, Frames;

        public bool HandleInput(InputContext input)
        {
            Frames++;
            if (input.Pressed(Dig)) Keys++;
            if (input.Pressed(Click)) Clicks++;
            return false;
        }
    }

    [XdotoolFact]
    public void Taps_and_clicks_shorter_than_a_frame_each_register_once()
    {
        Engine.Reset();
        var counter = new Counter();
        using var registration = InputStack.Add(counter, InputPriority.Player);
        var script = new List<string>();
        Process? driver = null;
        IDisposable? hook = null;
        var host = new DesktopHost(new DesktopHostOptions { Title = "input smoke", Width = 480, Height = 320, MaxFrames = 240 });
        int exit = host.Run(() =>
        {
            Application.TargetFrameRate = 4; // 250 ms frames
            var at = Raylib.GetWindowPosition();
            int x = (int)at.X + 240, y = (int)at.Y + 160;
            hook = Engine.AddHook(EngineStage.Input, () =>
            {
                // start once the window has drawn a few frames, quit once the driver is done
                if (counter.Frames == 3 && driver == null)
                {
                    string commands = $"xdotool mousemove --sync {x} {y}; sleep 0.8; " +
                        "xdotool key f; sleep 0.6; xdotool key f; sleep 0.6; xdotool key f; sleep 0.6; " +
                        "xdotool click 1; sleep 0.6; xdotool click 1; sleep 0.6; " +
                        "xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.8";
                    driver = Process.Start(new ProcessStartInfo("sh", new[] { "-c", commands }) { RedirectStandardError = true, UseShellExecute = false });
                }
                if (driver is { HasExited: true }) Application.Quit();
            }, 1000);
        });
        try
        {
            Assert.Equal(0, exit);
            Assert.True(driver != null, "the window never reached its fourth frame");
            Assert.True(driver!.HasExited && driver.ExitCode == 0, "xdotool failed: " + driver.StandardError.ReadToEnd());
            Assert.Equal((3, 3), (counter.Keys, counter.Clicks));
        }
        finally
        {
            // hooks outlive an engine reset: this one would quit every later window
            hook?.Dispose();
            Engine.Reset();
            Application.TargetFrameRate = 60;
        }
    }
}

/// <summary>A fact that needs a display and xdotool; skipped, with the reason, without them.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no X display (DISPLAY is empty): run under xvfb-run to include the window input test";
        else if (!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"))
            Skip = "xdotool is not installed: the window input test needs it to press keys";
    }
}
