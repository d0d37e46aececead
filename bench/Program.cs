/*
 * Picks a runner by the first argument, matched case-sensitively, and passes it the rest; anything
 * else goes whole to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace DeepMine.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window") return WindowBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "game-frame") return GameFrameProbe.Run(args[1..]);
        // Run returns no exit code, so finishing without an exception gives 0.
        if (args.Length > 0 && args[0] == "figures") { DigFigures.Run(args[1..]); return 0; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
