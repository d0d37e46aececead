using Strata.Engine;
using Strata.Services.Android;

namespace Core.Tests;

/// <summary>Fresh engine world, desktop Java bridge and a log capture per test.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly Log.LogCapture LogLines;

    protected EngineTest()
    {
        Engine.Reset();
        JavaBridge.Reset();
        Log.Enabled = true;
        Log.WriteToConsole = false;
        LogLines = Log.Capture();
    }

    public virtual void Dispose()
    {
        LogLines.Dispose();
        Engine.Reset();
        JavaBridge.Reset();
        Log.WriteToConsole = true;
        GC.SuppressFinalize(this);
    }

    protected static void Frames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Engine.Step(dt);
    }
}
