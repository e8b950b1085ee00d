using System.Diagnostics;
using System.Globalization;
using Engine;
using Game.ArenaGrid;
using Game.Content;
using Game.Content.Levels;
using Game.Core;
using Game.Data;
using Game.Flow;
using Game.Run;

namespace CrowdMerge.Bench;

/// <summary>
/// The battle: the real main scene on a record whose saved grid holds 15 soldiers of both types and
/// levels 1 to 5, against 50 enemies of levels 1 to 3 drawn up in ten files of five, fought to the end.
/// A first battle warms the code up; the second is measured, every frame from the battle start to the
/// result. Prints frame cost (median, 99th percentile), bytes allocated per frame over the whole battle,
/// how many frames allocated anything at all, and bytes per frame once the battle's first frames have
/// filled the fresh scene's pools (less any frame a background collection paused).
/// </summary>
public static class BattleScenario
{
    private const int Enemies = 50;
    private const int MaxFrames = 60 * 240;
    /// <summary>
    /// Steady battle frames allocate nothing (the frame that ends the level is not one of them); any byte
    /// fails the run (exit code 1).
    /// </summary>
    public const double SteadyBytesBudget = 0.0;

    private static readonly (SoldierType type, int level)[] Grid =
    {
        (SoldierType.Melee, 5), (SoldierType.Melee, 4), (SoldierType.Melee, 4), (SoldierType.Melee, 3), (SoldierType.Melee, 3),
        (SoldierType.Range, 4), (SoldierType.Melee, 2), (SoldierType.Range, 3), (SoldierType.Melee, 2), (SoldierType.Range, 3),
        (SoldierType.Range, 2), (SoldierType.Range, 2), (SoldierType.Melee, 1), (SoldierType.Range, 1), (SoldierType.Range, 5),
    };

    public static int Run(string[] args)
    {
        Measure();
        var r = Measure();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"battle soldiers={r.soldiers} enemies={r.enemies} frames={r.frames} median_ms={r.median:0.000} p99_ms={r.p99:0.000} bytes_per_frame={r.bytesPerFrame:0.0} alloc_frames={r.allocFrames} steady_bytes_per_frame={r.steadyBytesPerFrame:0.0} result={r.result} survivors={r.survivors}"));
        return AllocationCheck.Report("battle", r.steadyBytesPerFrame, SteadyBytesBudget, r.untrusted) ? 0 : 1;
    }

    private readonly record struct Result(int soldiers, int enemies, int frames, double median, double p99, double bytesPerFrame, int allocFrames, double steadyBytesPerFrame, string result, int survivors, int untrusted);

    /// <summary>
    /// Frames at the start of the battle that fill the fresh scene's pools (every fighter's first look-at
    /// tween, the first volley, the first contacts); steady allocation is counted after them.
    /// </summary>
    private const int WarmFrames = 120;

    private static Result Measure()
    {
        var host = new EngineHost();
        try
        {
            host.Prefs.SetString("GameSave", JsonFields.ToJson(Record()));
            GameBootstrap.Register(host, new GameOptions { firstScene = "Main", assetsDir = Game.Content.Soldiers.SoldierDataSource.FindAssetsDir() ?? "" });
            host.Scenes.LoadSceneNow("Main");
            LevelManager.ins.levelsData = Catalogue();
            host.RunFrames(2);
            var player = Player.ins;
            player.StartRun();
            player.tweener!.Complete();
            host.RunSeconds(1f);

            var arena = Arena.ins!;
            var lm = LevelManager.ins;
            arena.StartBattle();
            var times = new List<double>(MaxFrames);
            long bytes = 0, steadyBytes = 0;
            int allocFrames = 0, steadyFrames = 0, untrusted = 0;
            var sw = new Stopwatch();
            var meter = new FrameBytes();
            while (!lm.isLevelEnded && times.Count < MaxFrames)
            {
                meter.Begin();
                sw.Restart();
                host.Tick();
                sw.Stop();
                bool trusted = meter.End(out long allocated);
                bytes += allocated;
                // The frame that ends the level (the decision, the victory's start) is an event, not a steady frame.
                if (times.Count >= WarmFrames && !lm.isLevelEnded)
                {
                    if (trusted) { steadyBytes += allocated; steadyFrames++; }
                    else untrusted++;
                }
                if (allocated > 0) allocFrames++;
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            var sorted = times.OrderBy(t => t).ToList();
            double median = sorted.Count > 0 ? sorted[sorted.Count / 2] : 0;
            double p99 = sorted.Count > 0 ? sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * 0.99))] : 0;
            string result = !lm.isLevelEnded ? "unfinished" : lm.isWin ? "win" : "lose";
            int survivors = lm.isWin ? arena.soldiersInArena.Count(s => s.isAlive) : arena.enemyInArena.Count(s => s.isAlive);
            return new Result(arena.soldiersInArena.Count, arena.enemyInArena.Count, times.Count, median, p99,
                times.Count > 0 ? (double)bytes / times.Count : 0, allocFrames,
                steadyFrames > 0 ? (double)steadyBytes / steadyFrames : 0, result, survivors, untrusted);
        }
        finally
        {
            host.Dispose();
        }
    }

    /// <summary>A returning player on level 1 with the whole grid saved; the one runner that arrives becomes a free buy.</summary>
    private static GameSave Record()
    {
        var save = new GameSave { isNew = false, level = 1, newestMeleeId = 9, newestRangeId = 9 };
        int i = 0;
        for (int y = 2; y >= 0; y--)
            for (int x = 0; x < 5; x++, i++)
                save.soldiersSaveMatrix.Add(new SoldiersaveMatrix(x, y, Grid[i].type, Grid[i].level));
        return save;
    }

    /// <summary>A short straight road to an arena whose far side holds the enemies in ten files of five.</summary>
    private static LevelData Catalogue()
    {
        var level = new LevelFile { level = 1, name = "Battle", theme = "meadow", crowdStart = 1, roadHalfWidth = 3f };
        var road = new LevelRoad();
        for (int i = 0; i <= 3; i++) road.waypoints.Add(new LevelPoint(0f, 0f, i * 10f));
        level.roads.Add(road);
        level.arena.origin = new LevelPoint(0f, 0f, 40f);
        for (int y = 2; y >= 0; y--)
            for (int x = 0; x < 5; x++)
                level.arena.anchors.Add(new ArenaAnchor { x = x, y = y, pos = new LevelPoint(-2.8f + 1.4f * x, 0, -4.6f + 1.4f * y) });
        for (int k = 0; k < Enemies; k++)
        {
            int file = k % 10, rank = k / 10;
            level.arena.enemies.Add(new LevelEnemy
            {
                type = k % 3 == 2 ? "Range" : "Melee",
                level = 1 + (k * 7 % 3),
                pos = new LevelPoint(-4.5f + file, 0f, 1.6f + 1.1f * rank),
            });
        }
        LevelValidator.ResolveDefaults(level);
        var data = new LevelData();
        data.Levels[1] = level;
        return data;
    }
}
