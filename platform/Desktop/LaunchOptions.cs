using System.Globalization;
using Strata.Engine;

namespace Strata.Desktop;

/// <summary>
/// Command-line flags of a desktop program. Parsing never throws: unknown or malformed flags
/// become messages in <see cref="Problems"/> (one line each, naming the flag and its value) and the
/// rest of the line still counts; a program refuses to run while there are any.
/// </summary>
public sealed class LaunchOptions
{
    public const string DataDirVariable = "DEEPMINE_DATA_DIR";

    /// <summary>Run without a window: fixed 1/60 s steps, no sleeping.</summary>
    public bool Headless { get; set; }
    /// <summary>Quit after this many frames (null: run until closed).</summary>
    public int? Frames { get; set; }
    /// <summary>Write the last frame to this PNG file.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Folder for the player's data (flag, else environment variable, else the default).</summary>
    public string? DataDir { get; set; }
    /// <summary>Whether <see cref="DataDir"/> came from the environment variable rather than the flag.</summary>
    public bool DataDirFromEnvironment { get; set; }
    public int? Seed { get; set; }
    /// <summary>Development mode: log on, test ads, debug tools.</summary>
    public bool Dev { get; set; }
    /// <summary>Name of a demo scene to start instead of the game.</summary>
    public string? Demo { get; set; }
    public bool ShowHelp { get; set; }
    public List<string> Problems { get; } = new();

    public static string Usage =>
        """
        Flags:
          --headless          run without a window
          --frames N          quit after N frames
          --screenshot FILE   write the last frame as a PNG (window mode only)
          --data-dir DIR      keep the player's data in DIR (also DEEPMINE_DATA_DIR)
          --seed N            seed of the shared random generator and the level
          --dev               development mode (log on, test ads)
          --demo NAME         start a demo scene instead of the game
          --help              show this text
        """;

    /// <summary>Reads the command line; <paramref name="environmentDataDir"/> is used when --data-dir is absent.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, string? environmentDataDir = null)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string raw = args[i];
            string flag = raw, value = string.Empty;
            bool inline = false;
            int eq = raw.IndexOf('=');
            if (raw.StartsWith("--", StringComparison.Ordinal) && eq > 2) { flag = raw[..eq]; value = raw[(eq + 1)..]; inline = true; }

            string? Next()
            {
                if (inline) return value;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                o.Problems.Add($"{flag} needs a value");
                return null;
            }

            int? NextInt(int min)
            {
                var text = Next();
                if (text == null) return null;
                if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min) return n;
                o.Problems.Add($"{flag} expects a whole number{(min > int.MinValue ? $" of at least {min}" : "")}, got \"{text}\"");
                return null;
            }

            // A switch takes no value: "--headless=no" must not run headless.
            bool Switch()
            {
                if (!inline) return true;
                o.Problems.Add($"{flag} takes no value, got \"{value}\"");
                return false;
            }

            switch (flag)
            {
                case "--headless": o.Headless |= Switch(); break;
                case "--dev": o.Dev |= Switch(); break;
                case "--help" or "-h": o.ShowHelp |= Switch(); break;
                case "--frames": o.Frames = NextInt(1) ?? o.Frames; break;
                case "--seed": o.Seed = NextInt(int.MinValue) ?? o.Seed; break;
                case "--screenshot": o.ScreenshotPath = NonEmpty(Next(), flag, o) ?? o.ScreenshotPath; break;
                case "--data-dir": o.DataDir = NonEmpty(Next(), flag, o) ?? o.DataDir; break;
                case "--demo": o.Demo = NonEmpty(Next(), flag, o)?.ToLowerInvariant() ?? o.Demo; break;
                default: o.Problems.Add($"unknown flag \"{raw}\" (see --help)"); break;
            }
        }
        if (o.DataDir == null && !string.IsNullOrWhiteSpace(environmentDataDir))
        {
            o.DataDir = environmentDataDir;
            o.DataDirFromEnvironment = true;
        }
        return o;
    }

    /// <summary>
    /// The checks that look at the file system, made after <see cref="Parse"/>: the data folder can be
    /// written, and a screenshot has a window and a folder it can be written to. Adds to <see cref="Problems"/>.
    /// </summary>
    public void CheckPaths()
    {
        string why;
        if (ScreenshotPath != null)
        {
            if (Headless) Problems.Add($"--screenshot \"{ScreenshotPath}\" needs a window; it cannot be used with --headless");
            else if (!CanWriteFile(ScreenshotPath, out why)) Problems.Add($"--screenshot \"{ScreenshotPath}\" cannot be written ({why})");
        }
        // Made only when everything else is right, so a refused line leaves nothing behind.
        if (Problems.Count == 0 && DataDir != null && !IsWritableDirectory(DataDir, out why))
            Problems.Add($"{(DataDirFromEnvironment ? DataDirVariable : "--data-dir")} \"{DataDir}\" cannot be used ({why})");
    }

    private static bool CanWriteFile(string path, out string reason)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            reason = ex.Message;
            return false;
        }
        if (Directory.Exists(full))
        {
            reason = "it is a folder";
            return false;
        }
        return IsWritableDirectory(Path.GetDirectoryName(full) ?? full, out reason);
    }

    private static string? NonEmpty(string? text, string flag, LaunchOptions o)
    {
        if (text == null) return null;
        if (!string.IsNullOrWhiteSpace(text)) return text;
        o.Problems.Add($"{flag} needs a non-empty value");
        return null;
    }

    /// <summary>
    /// Points <see cref="Application.PersistentDataPath"/> at <paramref name="dir"/> when it can be created and
    /// written (<see cref="CheckPaths"/> refuses one that cannot); otherwise warns and keeps the default (or,
    /// failing that too, a folder under the temp path). Returns the folder in use.
    /// </summary>
    public static string ApplyDataDir(string? dir)
    {
        if (!string.IsNullOrWhiteSpace(dir))
        {
            if (IsWritableDirectory(dir, out string why))
            {
                Application.SetPersistentDataPath(dir);
                return Application.PersistentDataPath;
            }
            HostLog.Warning($"data folder \"{dir}\" cannot be used ({why}); using the default folder instead");
        }
        Application.SetPersistentDataPath(null);
        string fallback = Application.PersistentDataPath;
        if (IsWritableDirectory(fallback, out string why2)) return fallback;
        string temp = Path.Combine(Path.GetTempPath(), Application.ProductName);
        HostLog.Warning($"default data folder \"{fallback}\" cannot be used ({why2}); using \"{temp}\"");
        Application.SetPersistentDataPath(temp);
        try { Directory.CreateDirectory(temp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return Application.PersistentDataPath;
    }

    /// <summary>Creates the folder if needed and checks that a file can be written in it.</summary>
    public static bool IsWritableDirectory(string dir, out string reason)
    {
        reason = string.Empty;
        try
        {
            string full = Path.GetFullPath(dir);
            if (File.Exists(full)) { reason = "it is a file"; return false; }
            Directory.CreateDirectory(full);
            string probe = Path.Combine(full, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            reason = ex.Message;
            return false;
        }
    }
}
