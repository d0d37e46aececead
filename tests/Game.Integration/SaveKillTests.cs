using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Game.Integration;

/// <summary>
/// Saves killed at random moments: every start finds profile, collected ores and terrain of one and the
/// same save, the last one finished or the one in flight, never older and never mixed.
/// </summary>
public sealed class SaveKillTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "deepmine-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Kills per run; DEEPMINE_SAVE_KILLS sets more for a long run by hand.</summary>
    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("DEEPMINE_SAVE_KILLS"), out int n) && n > 0 ? n : 20;

    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_old_or_the_new_save_never_a_mix()
    {
        var random = new Random(20261230);
        int lastSaved = 0, lost = 0, mixed = 0, inFlight = 0;
        var problems = new List<string>();
        for (int run = 0; run <= Kills; run++)
        {
            var (start, saved) = RunChild(run == Kills ? null : random.Next(2) == 0, random);
            // money, terrain, inventory and marks must all be one save's number
            var n = start.Split(' ').Skip(1).Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray();
            if (n.Distinct().Count() != 1) { mixed++; problems.Add($"run {run}: {start}"); }
            else if (n[0] < lastSaved) { lost++; problems.Add($"run {run}: found save {n[0]}, {lastSaved} had finished"); }
            else if (n[0] > lastSaved + 1) { mixed++; problems.Add($"run {run}: found save {n[0]}, after {lastSaved}"); }
            else if (n[0] == lastSaved + 1) inFlight++;
            lastSaved = Math.Max(n[0], saved);
        }
        output.WriteLine($"{Kills} kills: {lost} lost, {mixed} mixed, {inFlight} kept the save in flight, last save {lastSaved}");
        Assert.True(lost == 0 && mixed == 0, string.Join("\n", problems));
        Assert.True(lastSaved >= Kills / 2, $"only {lastSaved} saves in {Kills} runs: the kills did not land during saves");
    }

    // Starts the child and kills it at a random moment, counted from its start (early) or from its first
    // finished save (to land in a later one); null lets it finish one save and kills it then. Returns its
    // start line and its last finished save.
    private (string Start, int LastSaved) RunChild(bool? early, Random random)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(SaveChild).Assembly.Location);
        psi.ArgumentList.Add(SaveChild.Mode);
        psi.ArgumentList.Add(_data);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        string? start = p.StandardOutput.ReadLine();
        if (start == null || !start.StartsWith("start ", StringComparison.Ordinal))
            Assert.Fail($"the child did not start: {start}\n{(p.WaitForExit(5000) ? errors.Result : "")}");
        var clock = Stopwatch.StartNew();
        string before = "";
        if (early == true) Thread.Sleep(random.Next(0, 300));
        else
        {
            before = p.StandardOutput.ReadLine() + "\n";
            // a save takes about as long as the first one did, so the kill lands inside one of the next two
            if (early == false) Thread.Sleep(random.Next(0, (int)Math.Max(2, 2 * clock.ElapsedMilliseconds)));
        }
        p.Kill();
        string rest = before + p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        int last = 0;
        foreach (var line in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.StartsWith("saved ", StringComparison.Ordinal)) last = int.Parse(line[6..], CultureInfo.InvariantCulture);
            else Assert.Fail($"the child reported: {line}\n{errors.Result}");
        }
        return (start!, last);
    }
}
