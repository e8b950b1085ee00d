using System.Diagnostics;
using System.Globalization;
using Engine;
using Game.Content;
using Game.Content.Levels;
using Game.Data;
using Game.Flow;

namespace CrowdMerge.Bench;

/// <summary>
/// Closing a scene: the real main scene with a crowd of N runners on a real level is replaced by an empty
/// scene, and the switch is timed. Prints the objects closed, the time, and the time per thousand objects,
/// which stays level across sizes when closing is linear. Best of three rounds per size.
/// </summary>
public static class UnloadBench
{
    public static int Run(string[] args)
    {
        var sizes = args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
        if (sizes.Length == 0) sizes = new[] { 250, 500, 1000 };
        var assets = Game.Content.Soldiers.SoldierDataSource.FindAssetsDir() ?? "assets";
        foreach (int n in sizes)
        {
            double best = double.MaxValue;
            int objects = 0;
            for (int round = 0; round < 3; round++)
            {
                var (ms, count) = Measure(n, assets);
                if (ms < best) { best = ms; objects = count; }
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"unload crowd={n} objects={objects} ms={best:0.0} ms_per_1k={best * 1000.0 / Math.Max(1, objects):0.00}"));
        }
        return 0;
    }

    private static (double ms, int objects) Measure(int crowd, string assets)
    {
        var host = new EngineHost();
        try
        {
            GameBootstrap.Register(host, new GameOptions { firstScene = "Main", assetsDir = assets });
            host.Scenes.Register("Empty", _ => { });
            host.Scenes.LoadSceneNow("Main");
            var all = LevelCatalogue.Load(assets);
            var file = all.LevelOrHighest(10, out _)!;
            file.crowdStart = crowd;
            var data = new LevelData();
            data.Levels[1] = file;
            LevelManager.ins.levelsData = data;
            host.RunFrames(3);
            int objects = host.ObjectCount;
            var sw = Stopwatch.StartNew();
            host.Scenes.LoadSceneNow("Empty");
            sw.Stop();
            return (sw.Elapsed.TotalMilliseconds, objects - host.ObjectCount);
        }
        finally
        {
            host.Dispose();
        }
    }
}
