namespace CrowdMerge.Bench;

/// <summary>Scenario benchmarks of the game, headless. "run": the crowd along a long road of gates.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string scenario = args.Length > 0 ? args[0] : "run";
        switch (scenario)
        {
            case "run":
                RunBench.Run(args.Skip(1).ToArray());
                return 0;
            case "battle":
                BattleScenario.Run(args.Skip(1).ToArray());
                return 0;
            default:
                Console.Error.WriteLine($"unknown scenario '{scenario}' (known: run, battle)");
                return 2;
        }
    }
}
