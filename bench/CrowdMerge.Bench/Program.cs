namespace CrowdMerge.Bench;

/// <summary>
/// Scenario benchmarks of the game. Headless: "run" (the crowd along a long road of gates), "battle" and
/// "unload" (closing a scene of a big crowd).
/// In a window: "window" (the drawn game against a plain anchor of the same frame), "idle" (the start
/// panel's processor time against a bare window's), "startup" (start to first frame against a bare window),
/// "play" (the bot's levels with their frame statistics, against a bare window's) and "memory" (the same
/// run's peak memory against a bare window's). "compare" tells how far two screenshots of the same frame differ.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string scenario = args.Length > 0 ? args[0] : "run";
        switch (scenario)
        {
            case "run":
                return RunBench.Run(args.Skip(1).ToArray());
            case "battle":
                return BattleScenario.Run(args.Skip(1).ToArray());
            case "unload":
                return UnloadBench.Run(args.Skip(1).ToArray());
            case "compare":
                return CompareShots.Run(args.Skip(1).ToArray());
            case "startup":
                return StartupBench.Run(args.Skip(1).ToArray());
            case "window":
                return WindowBench.Run(args.Skip(1).ToArray());
            case "idle":
                return IdleBench.Run(args.Skip(1).ToArray());
            case "play":
                return PlayBench.Run(args.Skip(1).ToArray(), memoryOnly: false);
            case "memory":
                return PlayBench.Run(args.Skip(1).ToArray(), memoryOnly: true);
            default:
                Console.Error.WriteLine($"unknown scenario '{scenario}' (known: run, battle, unload, window, idle, startup, play, memory, compare)");
                return 2;
        }
    }
}
