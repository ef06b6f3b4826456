/*
 * Chooses what the benchmark program runs from its first argument. A known word goes to its own
 * runner, whose result becomes the exit code; anything else, or no argument, goes to
 * BenchmarkDotNet with the arguments unchanged.
 */
using BenchmarkDotNet.Running;

namespace Quorvel.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "tournament":
                return Tournament.Run(args[1..]);
            case "ai-speed":
                return AiSpeed.Run(args[1..]);
            case "startup":
                return StartupTime.Run(args[1..]);
            // StartupTime.Run starts this program again with this word, so both places must agree
            // on it.
            case "startup-once":
                return StartupTime.Once(args.Length > 1 ? args[1] : "headless");
            case "match-frame":
                return MatchFrameBench.Run(args[1..]);
            case "versus-loading":
                return MatchFrameBench.RunVersusLoading(args[1..]);
            case "window-frame":
                return MatchFrameBench.RunWindow(args[1..]);
            case "perft":
                return Perft.Run(args[1..]);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
