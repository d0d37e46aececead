/*
 * Lets the smoke tests run the built program as a child process and look at the pictures it
 * writes. AppProcess finds the DLL from the tests' own output folder, starts it under the dotnet
 * host and returns its exit code, its text and whether it timed out. Png decodes an image file
 * into pixels, and DisplayTheoryAttribute skips a theory when Linux offers no display.
 */
using System.Diagnostics;
using System.IO.Compression;

namespace Desktop.Smoke;

/// <summary>Starts the built program (dotnet exec of its output) and collects what it printed.</summary>
internal static class AppProcess
{
    /// <summary>
    /// After a timeout ExitCode is -1 and says nothing about the program, so look at TimedOut
    /// first.
    /// </summary>
    public sealed record Result(int ExitCode, string Output, string Errors, bool TimedOut);

    public static string RepoRoot
    {
        get
        {
            // Climbs from the test binaries until a folder holds the solution file; climbing past
            // the drive root gives null, which turns into the exception.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "DeepMine.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root (DeepMine.slnx) not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The program built in the same configuration as these tests.</summary>
    public static string AppDll
    {
        get
        {
            // tests/Desktop.Smoke/bin/<Configuration>/<framework>/
            var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            // The last two folder names carry the build: from bin/Debug/<framework> a Debug test
            // run starts the Debug program.
            string configuration = framework.Parent!.Name, tfm = framework.Name;
            string dll = Path.Combine(RepoRoot, "app", "bin", configuration, tfm, "DeepMine.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException($"the program is not built: {dll} is missing (build app/ first)", dll);
            return dll;
        }
    }

    public static Result Run(IEnumerable<string> args, TimeSpan timeout, IDictionary<string, string>? environment = null)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable, so the child uses
        // the same installation; otherwise dotnet is looked up on the PATH.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits this process's environment, so a data folder set on the machine is
        // taken out first. The caller's values come afterwards and can set it again.
        psi.Environment.Remove("DEEPMINE_DATA_DIR");
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;

        using var p = Process.Start(psi)!;
        // The program sees the end of its input at once and cannot hang waiting for it.
        p.StandardInput.Close();
        // Both reads start before the wait. A child that fills a pipe nobody empties would block
        // and look like a timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool exited = p.WaitForExit((int)timeout.TotalMilliseconds);
        if (!exited)
        {
            // The whole tree is ended because a surviving child process could keep the pipes open,
            // and the reads collected below finish only when the pipes close.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
        }
        return new Result(exited ? p.ExitCode : -1, stdout.Result, stderr.Result, !exited);
    }
}

/// <summary>Reads 8-bit RGB and RGBA PNG files (what the program writes) into pixels.</summary>
internal static class Png
{
    /// <summary>
    /// Pixels come row by row from the top as 0xRRGGBB; alpha is read past and dropped.
    /// </summary>
    public static (int Width, int Height, uint[] Pixels) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        byte[] signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, channels = 0;
        // The IDAT chunks together form one zlib stream that may be cut anywhere, so they are
        // joined before unpacking.
        using var idat = new MemoryStream();
        while (pos + 8 <= bytes.Length)
        {
            // PNG numbers are big-endian. The length covers only the data, hence the 12 more bytes
            // skipped below for length, type and checksum.
            int len = (bytes[pos] << 24) | (bytes[pos + 1] << 16) | (bytes[pos + 2] << 8) | bytes[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = (data[0] << 24) | (data[1] << 16) | (data[2] << 8) | data[3];
                height = (data[4] << 24) | (data[5] << 16) | (data[6] << 8) | data[7];
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNG is read here");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]} is not read here") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var buf = raw.ToArray();
        int stride = width * channels;
        // The two row buffers swap after each row. The zeros in prev serve as the missing row
        // above the first one.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var pixels = new uint[width * height];
        for (int y = 0; y < height; y++)
        {
            // Each row starts with a filter byte that stride leaves out: with 4 RGB pixels stride
            // is 12 and row 2 starts at byte 26.
            int row = y * (stride + 1);
            byte filter = buf[row];
            for (int i = 0; i < stride; i++)
            {
                int x = buf[row + 1 + i];
                // a is the same channel one pixel to the left, b the one above, c the one above
                // left; outside the image they count as 0.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // Filters work modulo 256 and the cast does the wrapping: 250 + 10 gives 4.
                cur[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown filter {filter}"),
                });
            }
            for (int px = 0; px < width; px++)
            {
                int o = px * channels;
                pixels[y * width + px] = (uint)(cur[o] << 16 | cur[o + 1] << 8 | cur[o + 2]);
            }
            (prev, cur) = (cur, prev);
        }
        return (width, height, pixels);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

/// <summary>A theory that is skipped, with the reason, when no display is available.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        // Either variable is enough, X11 or Wayland. A Skip text makes xUnit report the theory as
        // skipped; on other systems it stays null and the theory runs.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display (DISPLAY is empty): run under xvfb-run to include the window smoke test";
    }
}
