using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Content;
using Game.Content.Levels;
using Game.Core;
using Game.Data;
using Game.Flow;
using Game.Run;

namespace CrowdMerge.Bench;

/// <summary>
/// The run half with crowds of 50, 200 and 1000 runners: the real main scene, a long winding road with a
/// pair of gates every 30 units (+3 on one side, -3 on the other, so the crowd keeps its size), and a bot
/// that swipes from side to side all the time, so every frame steers and sorts the crowd. Frame cost is
/// measured over every frame of the run after a warm-up; allocation over the steady frames, those more
/// than half a second away from any change of the crowd (less any a background collection paused). The worst
/// frame is printed three ways: of all frames, of the frames where a gate changed the head count, and of
/// the others, with whether a collection ran in the worst one; the frame the crowd reaches the arena (where
/// the runners are handed over to it) is also printed on its own.
/// </summary>
public static class RunBench
{
    private const int WarmupFrames = 120;
    private const int SteadyMargin = 30;
    private const float RoadLength = 330f;
    /// <summary>
    /// Steady frames allocate nothing; more than this per frame on average fails the run (exit code 1).
    /// The physics tables are sized by the colliders that exist, so no buffer grows mid-run any more; what
    /// is left is one small object in a run of some 5700 steady frames (56 bytes at 50 runners). A buffer
    /// of a few hundred bytes grown mid-run, or one object every few seconds, fails.
    /// </summary>
    public const double SteadyBytesBudget = 0.1;

    public static int Run(string[] args)
    {
        // Sizes may be given; "--rounds N" sets the rounds per size (3); "--no-physics" and "--no-animation"
        // switch a system off to see what it costs; "--slowest N" lists the N slowest frames of every round.
        var numbers = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (i == 0 || (args[i - 1] != "--rounds" && args[i - 1] != "--slowest"))).ToArray();
        int[] sizes = numbers.Length > 0 ? numbers.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : new[] { 50, 200, 1000 };
        bool physics = !args.Contains("--no-physics"), animation = !args.Contains("--no-animation");
        int rounds = Option(args, "--rounds", 3, 1);
        int slowest = Option(args, "--slowest", 0, 0);
        bool withinBudget = true;
        int previousSize = 0;
        double previousMedian = 0;
        foreach (int n in sizes)
        {
            // Other work on the machine only ever slows a round down, so the quickest round of several is the
            // truest; allocation is the most any round saw.
            Result r = default;
            double worstBytes = 0;
            int untrusted = 0;
            for (int k = 0; k < rounds; k++)
            {
                var m = Measure(n, physics, animation, slowest);
                worstBytes = Math.Max(worstBytes, m.bytesPerFrame);
                untrusted += m.untrusted;
                if (k == 0 || m.median < r.median) r = m;
            }
            r = r with { bytesPerFrame = worstBytes };
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run crowd={n} frames={r.frames} median_ms={r.median:0.000} mean_ms={r.mean:0.000} p99_ms={r.p99:0.000} bytes_per_frame={r.bytesPerFrame:0.0} max_ms={r.max:0.000} gate_max_ms={r.gateMax:0.000} other_max_ms={r.quietMax:0.000} arrival_ms={r.arrival:0.000} max_frame_collected={(r.maxCollected ? "yes" : "no")} steady_frames={r.steady} crowd_end={r.crowdEnd}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run_worst crowd={n} gate_max_bytes={r.gateMaxBytes} {r.worstStamp.Fields("max_frame")} {r.gateStamp.Fields("gate_max_frame")}"));
            withinBudget &= AllocationCheck.Report($"run crowd={n}", r.bytesPerFrame, SteadyBytesBudget, untrusted);
            // How the median frame grows from the size before: its ratio, and that ratio per doubling of the crowd.
            if (previousSize > 0 && n > previousSize && previousMedian > 0 && r.median > 0)
            {
                double ratio = r.median / previousMedian;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"run_scaling from={previousSize} to={n} median_ratio={ratio:0.00} per_doubling={Math.Pow(ratio, 1.0 / Math.Log2((double)n / previousSize)):0.00}"));
            }
            previousSize = n;
            previousMedian = r.median;
        }
        return withinBudget ? 0 : 1;
    }

    private static int Option(string[] args, string name, int fallback, int least)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? Math.Max(least, int.Parse(args[i + 1], CultureInfo.InvariantCulture)) : fallback;
    }

    private readonly record struct Result(int frames, double median, double mean, double p99, double max, double bytesPerFrame, int steady, int crowdEnd, int untrusted, double gateMax, double quietMax, bool maxCollected, FrameStamp worstStamp, FrameStamp gateStamp, long gateMaxBytes, double arrival);

    private static Result Measure(int crowd, bool physics, bool animation, int slowest)
    {
        var host = new EngineHost();
        try
        {
            GameBootstrap.Register(host, new GameOptions { firstScene = "Main", assetsDir = Game.Content.Soldiers.SoldierDataSource.FindAssetsDir() ?? "" });
            host.Scenes.LoadSceneNow("Main");
            LevelManager.ins.levelsData = Catalogue(crowd);
            host.Tick();
            var player = Player.ins;
            host.Physics.autoSimulation = physics;
            if (!animation)
                foreach (var a in host.FindObjectsOfType<Animator>()) a.enabled = false;
            var input = (ManualInput)host.Input.Source;
            StartButton.Press(host, input);

            var times = new List<double>();
            var bytes = new List<long>();
            var counts = new List<int>();
            var collected = new List<bool>();
            var stamps = new List<FrameStamp>();
            var sw = new Stopwatch();
            var meter = new FrameBytes();
            int frame = 0;
            float sway = 0f;
            while (!player.isArrived && !player.isLost && frame < 20000)
            {
                // The bot: held down all run long, drifting left and right across the screen.
                sway += 0.02f;
                float x = host.Screen.width * (0.5f + 0.3f * MathF.Sin(sway));
                input.Press(new Vector2(x, host.Screen.height * 0.7f));
                int gcBefore = GC.CollectionCount(0);
                var stamp = FrameStamp.Begin();
                meter.Begin();
                sw.Restart();
                host.Tick();
                sw.Stop();
                stamp.End();
                bool trusted = meter.End(out long allocated);
                if (frame >= WarmupFrames)
                {
                    times.Add(sw.Elapsed.TotalMilliseconds);
                    bytes.Add(trusted ? allocated : -1);
                    counts.Add(player.baseSoldiers.Count);
                    collected.Add(GC.CollectionCount(0) != gcBefore);
                    stamps.Add(stamp);
                }
                frame++;
            }
            input.Release();
            // A crowd that never reached the arena measured something else than the run.
            if (!player.isArrived && !player.isLost) throw new InvalidOperationException($"the run did not end in {frame} frames");

            long steadyBytes = 0;
            int steady = 0, untrusted = 0;
            for (int i = SteadyMargin; i < counts.Count - SteadyMargin; i++)
            {
                bool same = true;
                for (int k = i - SteadyMargin; k <= i + SteadyMargin && same; k++) same = counts[k] == counts[i];
                if (!same) continue;
                if (bytes[i] < 0) { untrusted++; continue; }
                steady++;
                steadyBytes += bytes[i];
            }
            // A gate's frame is one where the head count changed; the worst of those is the hitch a player sees at
            // a gate. The worst frame of all may instead be a frame a garbage collection or the JIT paused.
            double gateMax = 0, quietMax = 0;
            bool worstCollected = false;
            double worst = -1;
            int worstAt = 0, gateWorstAt = -1;
            long gateMaxBytes = 0;
            for (int i = 0; i < times.Count; i++)
            {
                bool gate = i > 0 && counts[i] != counts[i - 1];
                if (gate) gateMaxBytes = Math.Max(gateMaxBytes, bytes[i]);
                if (gate && times[i] > gateMax) { gateMax = times[i]; gateWorstAt = i; }
                else if (!gate) quietMax = Math.Max(quietMax, times[i]);
                if (times[i] > worst) { worst = times[i]; worstCollected = collected[i]; worstAt = i; }
            }
            foreach (int i in Enumerable.Range(0, times.Count).OrderByDescending(i => times[i]).Take(slowest))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  slow crowd={crowd} frame={i + WarmupFrames} ms={times[i]:0.000} gate={(i > 0 && counts[i] != counts[i - 1] ? "yes" : "no")} runners={counts[i]} bytes={bytes[i]} {stamps[i].Fields("frame")} jit_count_before={stamps[i].jitCountBefore}"));
            var sorted = times.OrderBy(t => t).ToList();
            double median = sorted.Count > 0 ? sorted[sorted.Count / 2] : 0;
            double p99 = sorted.Count > 0 ? sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * 0.99))] : 0;
            return new Result(times.Count, median, times.Count > 0 ? times.Average() : 0, p99, sorted.Count > 0 ? sorted[^1] : 0, steady > 0 ? (double)steadyBytes / steady : 0, steady, player.baseSoldiers.Count, untrusted, gateMax, quietMax, worstCollected,
                times.Count > 0 ? stamps[worstAt] : default, gateWorstAt >= 0 ? stamps[gateWorstAt] : default, gateMaxBytes,
                // The loop ends with the frame in which the crowd arrived.
                times.Count > 0 ? times[^1] : 0);
        }
        finally
        {
            host.Dispose();
        }
    }

    /// <summary>A long road that bends gently left and right, with a gate pair every 30 units.</summary>
    private static LevelData Catalogue(int crowd)
    {
        var level = new LevelFile { level = 1, name = "Bench", theme = "meadow", crowdStart = crowd, roadHalfWidth = 3.5f };
        var road = new LevelRoad();
        for (int i = 0; i * 10f <= RoadLength; i++)
            road.waypoints.Add(new LevelPoint(6f * MathF.Sin(i * 0.35f), 0f, i * 10f));
        level.roads.Add(road);
        for (float at = 30f; at < RoadLength - 10f; at += 30f)
        {
            level.objects.Add(new LevelObject { tag = LevelTags.Gate, at = at, side = -1.6f, value = 3, pair = "g" + at });
            level.objects.Add(new LevelObject { tag = LevelTags.Gate, at = at, side = 1.6f, value = -3, pair = "g" + at });
        }
        var end = road.waypoints[^1];
        level.arena.origin = new LevelPoint(end.x, 0f, end.z + 8f);
        for (int y = 2; y >= 0; y--)
            for (int x = 0; x < 5; x++)
                level.arena.anchors.Add(new ArenaAnchor { x = x, y = y, pos = new LevelPoint(-2.8f + 1.4f * x, 0, -4.6f + 1.4f * y) });
        level.arena.enemies.Add(new LevelEnemy { type = "Melee", level = 1, pos = new LevelPoint(0, 0, 3) });
        LevelValidator.ResolveDefaults(level);
        var data = new LevelData();
        data.Levels[1] = level;
        return data;
    }
}
