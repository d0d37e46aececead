using Strata.Engine;

namespace Core.Tests;

/// <summary>Fresh engine world, desktop Java bridge and a log capture per test.</summary>
public abstract class EngineTest : IDisposable
{
    private readonly EngineSandbox _sandbox = new("core");
    protected Log.LogCapture LogLines => _sandbox.LogLines;

    public virtual void Dispose()
    {
        _sandbox.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static void Frames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Engine.Step(dt);
    }
}
