using Strata.Engine;

namespace Strata.Desktop;

/// <summary>
/// Messages of the host itself (screenshots, missing display, bad flags). They go through the engine log
/// when it is on, and straight to the console when the game has switched it off, so they are never lost.
/// </summary>
public static class HostLog
{
    public static void Info(string message)
    {
        if (Log.Enabled) Log.Info(message);
        else Console.Out.WriteLine(message);
    }

    public static void Warning(string message)
    {
        if (Log.Enabled) Log.Warning(message);
        else Console.Error.WriteLine("warning: " + message);
    }

    public static void Error(string message)
    {
        if (Log.Enabled) Log.Error(message);
        else Console.Error.WriteLine("error: " + message);
    }
}
