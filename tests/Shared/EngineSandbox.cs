using Strata.Engine;

namespace Strata.Testing;

/// <summary>
/// A fresh engine on a temporary data folder of its own, with the log on and captured: what every test
/// fixture that runs the engine starts from. Layers and the game register their own statics into
/// <see cref="Strata.Engine.Engine.ResetHandlers"/>, so nothing else needs resetting here. Dispose at the end of the test.
/// </summary>
public sealed class EngineSandbox : IDisposable
{
    /// <summary>The persistent data folder of this test.</summary>
    public string DataDir { get; }

    /// <summary>Every log line written since the sandbox (or its last <see cref="Restart"/>) began.</summary>
    public Log.LogCapture LogLines { get; private set; } = null!;

    public EngineSandbox(string name = "test")
    {
        DataDir = Path.Combine(Path.GetTempPath(), $"deepmine-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(DataDir);
        Start();
    }

    /// <summary>A new process on the same data folder: the engine is reset and the log captured afresh.</summary>
    public void Restart()
    {
        LogLines.Dispose();
        Start();
    }

    private void Start()
    {
        // the data folder first: the reset reads the preference store from it
        Application.SetPersistentDataPath(DataDir);
        Strata.Engine.Engine.Reset();
        Log.Enabled = true;
        Log.WriteToConsole = false;
        LogLines = Log.Capture();
    }

    public void Dispose()
    {
        LogLines.Dispose();
        Strata.Engine.Engine.Reset();
        Application.SetPersistentDataPath(null);
        Log.Enabled = true;
        Log.WriteToConsole = true;
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
