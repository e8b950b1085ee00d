/*
 * Runs fights headless and checks who wins, when the battle is decided, and how single fighters
 * pick, approach and strike. Tests of the verdict load the main scene through ArenaScene, attach
 * an Ending to the LevelManager singleton before any blow falls, then advance frames and read what
 * it recorded. Tests of targeting and timing need no scene: Spawn places fighters from
 * SoldierTemplates in a GameFixture, and Duel adds the pool, the agent system and the Arena around
 * them. Both setups go through process-wide singletons such as LevelManager.ins and Arena.ins, so
 * one scene or duel has to be disposed before the next begins.
 */
using System.Numerics;
using Engine;
using Engine.Agents;
using Game.ArenaGrid;
using Game.Content.Effects;
using Game.Content.Soldiers;
using Game.Core;
using Game.Flow;
using Game.Run;
using Game.Run.Soldiers;

namespace Game.Tests.ArenaGrid;

/// <summary>The fight: choosing targets, closing in and striking, and the decision that ends the battle.</summary>
[Collection("GameContext")]
public class BattleTests
{
    private const SoldierType Melee = SoldierType.Melee, Range = SoldierType.Range;

    private static SoldiersaveMatrix Rec(int x, int y, SoldierType t, int l) => new(x, y, t, l);

    /// <summary>What the level manager reported and handed over at the end.</summary>
    private sealed class Ending
    {
        /// <summary>
        /// A list rather than a flag, so that a battle decided twice shows up as two entries.
        /// </summary>
        public readonly List<string> results = new();
        public readonly List<(bool win, float at)> popups = new();
        public int hudWins;
        /// <summary>
        /// Game time of the latest LevelEnded; it stays at -1 until the level has ended.
        /// </summary>
        public float endedAt = -1;

        /// <summary>
        /// Needs a running scene, because it hooks into LevelManager.ins, and must be created
        /// before the battle can end or the result is missed. The two callbacks are assigned, not
        /// added, so they take the place of whatever the scene had put there and the end is only
        /// recorded.
        /// </summary>
        public Ending(ArenaScene s)
        {
            var lm = LevelManager.ins;
            lm.LevelEnded += (_, _, _, result) => { results.Add(result); endedAt = s.host.Time.time; };
            lm.formMainWin = () => hudWins++;
            lm.showPopupEndLevel = win => popups.Add((win, s.host.Time.time));
        }
    }

    /// <summary>
    /// One level-6 melee soldier is saved at cell (2, 1), strong enough to beat the enemies of
    /// level 1, whose health adds up to 200.
    /// </summary>
    [Fact]
    public void AStrongerGridWinsAndItsSurvivorsCheer()
    {
        using var s = ArenaScene.InArena(ArenaScene.Record(1, Rec(2, 1, Melee, 6)));
        var end = new Ending(s);
        var agents = LevelManager.ins.agentSystem!;
        Assert.Equal(200, s.arena.totalEnemyHPBase);

        s.arena.StartBattle();
        // StartBattle has to switch the agent system on as well as put both sides into the fight
        // state; melee fighters cannot walk to a target without agents.
        Assert.True(agents.activeSelf);
        Assert.All(s.arena.soldiersInArena.Concat(s.arena.enemyInArena), f => Assert.Equal(SoldierState.Fight, f.stateE));
        // The 60 seconds are game time and only a ceiling: RunUntil stops at the frame the level
        // ends. The three seconds after it go past the two-second delay of the defeat popup, so a
        // popup opened by mistake on a win would be caught below.
        Assert.True(s.host.RunUntil(() => LevelManager.ins.isLevelEnded, 60f));
        s.host.RunSeconds(3f);

        Assert.True(LevelManager.ins.isWin);
        Assert.Equal(new[] { "win" }, end.results);
        Assert.Equal(1, end.hudWins);
        Assert.Empty(end.popups);
        Assert.False(agents.activeSelf);
        // The fallen stay in enemyInArena with zero health, so the list can still be checked after
        // the fight.
        Assert.All(s.arena.enemyInArena, e => Assert.Equal((false, 0, SoldierState.DieBattle), (e.isAlive, e.health, e.stateE)));
        Assert.Equal(0, s.arena.GetCurrentTotalEnemyHP());
        Assert.All(s.arena.soldiersInArena, p => Assert.Equal(p.isAlive ? SoldierState.victory : SoldierState.DieBattle, p.stateE));
        // The check above also passes when everyone is dead, so a living survivor is asked for
        // separately.
        Assert.Contains(s.arena.soldiersInArena, p => p.isAlive);
    }

    /// <summary>
    /// No layout is saved here, so the player has only what the arrival itself puts on the grid,
    /// which is too weak for level 2.
    /// </summary>
    [Fact]
    public void AWeakerGridLosesAndTheDefeatPopupOpensTwoSecondsLater()
    {
        using var s = ArenaScene.InArena(ArenaScene.Record(2));
        var end = new Ending(s);
        int hpBase = s.arena.totalEnemyHPBase;
        // The base is the sum of the enemies' health before the first blow, and it is later the
        // upper bound for what is left.
        Assert.Equal(s.arena.enemyInArena.Sum(e => e.health), hpBase);

        s.arena.StartBattle();
        Assert.True(s.host.RunUntil(() => LevelManager.ins.isLevelEnded, 90f));
        s.host.RunSeconds(2.5f);

        Assert.False(LevelManager.ins.isWin);
        Assert.Equal(new[] { "lose" }, end.results);
        Assert.Equal(0, end.hudWins);
        var popup = Assert.Single(end.popups);
        Assert.False(popup.win);
        // The delay is counted in whole frames, so it can run over by up to one frame, 1/60 s or
        // about 0.017 s, which 0.02 covers. The small allowance below 2 is for float rounding of
        // the clock.
        Assert.InRange(popup.at - end.endedAt, 2f - 1e-3f, 2f + 0.02f);
        Assert.All(s.arena.soldiersInArena, p => Assert.Equal((false, SoldierState.DieBattle), (p.isAlive, p.stateE)));
        Assert.All(s.arena.enemyInArena.Where(e => e.isAlive), e => Assert.Equal(SoldierState.victory, e.stateE));
        // Killed enemies count nothing towards the health left.
        Assert.Equal(s.arena.enemyInArena.Where(e => e.isAlive).Sum(e => e.health), s.arena.GetCurrentTotalEnemyHP());
        // At least 1, because the winning side has someone alive; at most one less than the base,
        // because the player's soldiers must have done some damage before they fell.
        Assert.InRange(s.arena.GetCurrentTotalEnemyHP(), 1, hpBase - 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWinnersOfATurnedArenaEndFacingTheCameraAsTheyEntered(bool win)
    {
        // Level 21's arena stands turned by 35 degrees.
        using var s = ArenaScene.InArena(ArenaScene.Record(21));
        var arena = s.arena.transform;
        Assert.Equal(35f, arena.eulerAngles.Y, 1);
        // A half turn on top of the arena's own turn: 35 + 180 = 215 degrees about Y. A victory
        // pose that used a fixed world angle of 180 would be 35 degrees off and fail the
        // half-degree limit.
        var facing = arena.rotation * Quat.Euler(0f, 180f, 0f);
        Assert.All(s.arena.soldiersInArena, p => Assert.InRange(Quat.Angle(p.transform.rotation, facing), 0f, 0.5f));

        // The verdict is called directly, without a battle, so both sides are still complete and
        // only the turn into the victory pose is under test.
        if (win) LevelManager.ins.WIN(); else LevelManager.ins.LOSE();
        s.host.RunSeconds(2f);

        var winners = win ? s.arena.soldiersInArena : s.arena.enemyInArena;
        // Assert.All passes on an empty list, so an empty winning side has to be ruled out first.
        Assert.NotEmpty(winners);
        Assert.All(winners, w =>
        {
            Assert.Equal(SoldierState.victory, w.stateE);
            Assert.InRange(Quat.Angle(w.transform.rotation, facing), 0f, 0.5f);
        });
    }

    /// <summary>
    /// Who takes the last killing blows and in which order; the paired cases land both within a
    /// single frame.
    /// </summary>
    public enum Deaths { LastEnemy, LastSoldier, EnemyThenSoldier, SoldierThenEnemy }

    [Theory]
    [InlineData(Deaths.LastEnemy, "win")]
    [InlineData(Deaths.LastSoldier, "lose")]
    [InlineData(Deaths.EnemyThenSoldier, "lose")]
    [InlineData(Deaths.SoldierThenEnemy, "lose")]
    public void TheBattleEndsOnceAndALastPairFallingTogetherIsALoss(Deaths deaths, string result)
    {
        using var s = ArenaScene.InArena(ArenaScene.Record(2));
        var end = new Ending(s);
        s.arena.StartBattle();
        var soldiers = s.arena.soldiersInArena;
        var enemies = s.arena.enemyInArena;
        // Everyone but one of each side falls first; the battle goes on.
        foreach (var p in soldiers.Skip(1)) p.BeAttack(1_000_000);
        foreach (var e in enemies.Skip(1)) e.BeAttack(1_000_000);
        // One frame passes with a single fighter alive on each side, which proves that the mass
        // deaths alone did not decide the battle.
        s.host.Tick();
        Assert.False(LevelManager.ins.isLevelEnded);

        var blows = deaths switch
        {
            Deaths.LastEnemy => new[] { enemies[0] },
            Deaths.LastSoldier => new[] { soldiers[0] },
            Deaths.EnemyThenSoldier => new[] { enemies[0], soldiers[0] },
            _ => new[] { soldiers[0], enemies[0] },
        };
        // The blows come from a component so that they fall inside the next frame's update, as in
        // play. In the paired cases both sides are then empty before the frame is over, and that
        // must count as a loss whichever fell first.
        s.host.CreateObject("Blows").AddComponent<Blows>().victims = blows;
        s.host.Tick();
        // Longer than the two-second popup delay, so both a second verdict and a late popup would
        // have been recorded by now.
        s.host.RunSeconds(2.5f);

        Assert.Equal(new[] { result }, end.results);
        Assert.Equal(result == "win", LevelManager.ins.isWin);
        Assert.Equal(result == "win" ? 1 : 0, end.hudWins);
        Assert.Equal(result == "win" ? 0 : 1, end.popups.Count);
    }

    /// <summary>Lands a killing blow on each victim, in order, within one frame's update.</summary>
    private sealed class Blows : Behaviour
    {
        public SoldierBase[] victims = Array.Empty<SoldierBase>();

        protected override void Update()
        {
            foreach (var v in victims) v.BeAttack(1_000_000);
            // Emptied after one pass, so the frames that follow do not strike the same victims
            // again.
            victims = Array.Empty<SoldierBase>();
        }
    }

    public static IEnumerable<object[]> Nearest()
    {
        // opponents as (distance along x, alive); expected index or -1
        yield return new object[] { new[] { 3f, 1f, 2f }, new[] { true, true, true }, 1 };
        yield return new object[] { new[] { 2f, 1f, 1f }, new[] { true, true, true }, 2 };   // a tie goes to the later one
        yield return new object[] { new[] { 2f, 1f, 3f }, new[] { true, false, true }, 0 };  // the dead are skipped
        yield return new object[] { new[] { 2f, 1f }, new[] { false, false }, -1 };
        yield return new object[] { new[] { 100000f }, new[] { true }, -1 };                 // beyond 99999 never
        yield return new object[] { Array.Empty<float>(), Array.Empty<bool>(), -1 };
    }

    /// <summary>
    /// Builds the opponents along the x axis from a table row and asks the fight state for its
    /// choice directly, without running a frame. The list order matters, because a tie is settled
    /// by position in the list.
    /// </summary>
    [Theory]
    [MemberData(nameof(Nearest))]
    public void TheTargetIsTheNearestLivingOpponent(float[] distances, bool[] alive, int expected)
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var me = Spawn(fx.host, Melee, 1, Vector3.Zero, false);
        var opponents = new List<SoldierBase>();
        for (int i = 0; i < distances.Length; i++)
        {
            var o = Spawn(fx.host, Melee, 1, new Vector3(distances[i], 0, 0), true);
            // Set directly instead of through BeAttack, so only the flag tells the dead from the
            // living and the search is tested on that alone.
            o.isAlive = alive[i];
            opponents.Add(o);
        }
        var found = SoldierBase_FightState.FindNearestOpponent(me, opponents);
        // For an expected index of -1 the search must return null.
        Assert.Same(expected < 0 ? null : opponents[expected], found);
    }

    /// <summary>
    /// Samples the duel once a frame and notes the time of each change: arrival, start of the first
    /// attack, its end, and start of the second. The fighter begins 4 units away, so it has to walk
    /// first.
    /// </summary>
    [Fact]
    public void AMeleeFighterStrikesOnArrivalThenWaitsItsIntervalAfterEachAttack()
    {
        using var duel = new Duel(Melee, 4f);
        var me = duel.fighter;
        float arrived = -1, firstAttack = -1, attackEnded = -1, secondAttack = -1;
        bool wasAttacking = false;
        // Gives up after 720 frames, 12 seconds at 60 frames a second; a time never reached stays
        // at -1 and fails the asserts below.
        for (int f = 0; f < 60 * 12 && secondAttack < 0; f++)
        {
            duel.host.Tick();
            float t = duel.host.Time.time;
            float d = Vector3.Distance(me.transform.position, duel.target.transform.position);
            if (arrived < 0 && d <= me.rangeAttack_Melee) arrived = t;
            // Compared with the previous frame, so an attack is counted once when its animation
            // begins and not for each frame it lasts.
            if (me.isAttackAnim && !wasAttacking)
            {
                if (firstAttack < 0) firstAttack = t; else secondAttack = t;
            }
            if (!me.isAttackAnim && wasAttacking && attackEnded < 0) attackEnded = t;
            wasAttacking = me.isAttackAnim;
        }
        Assert.True(arrived > 1f, "it had to walk");
        // The walk ends in the agents' step; the next frame's fight update strikes at once.
        Assert.InRange(firstAttack - arrived, 0f, 1f / 60f + 1e-4f);
        // The interval runs from the end of the first attack, not from its start. Times are read
        // once a frame, hence the slack of about one frame below and two above.
        Assert.InRange(secondAttack - attackEnded, me.intervalAttack - 0.02f, me.intervalAttack + 0.04f);
        Assert.True(duel.target.health < duel.targetHealth);
        // The loop stopped as the second attack began, and a fighter in reach must be standing
        // still by then.
        Assert.Equal(0f, me.agent!.speed);
    }

    [Fact]
    public void ARangedFighterShootsFromWhereItStandsWhateverTheDistance()
    {
        using var duel = new Duel(Range, 25f);
        var start = duel.fighter.transform.position;
        duel.host.RunSeconds(8f);
        // Exact equality is meant: a ranged fighter must not drift at all, even with its target 25
        // units away.
        Assert.Equal(start, duel.fighter.transform.position);
        Assert.True(duel.target.health < duel.targetHealth);
        Assert.Same(duel.target, duel.fighter.targetAttack);
    }

    [Fact]
    public void FightersChoosingTurningAndClosingInAllocateNothingPerFrame()
    {
        using var duel = new Duel(Melee, 12f);
        var arena = Arena.ins!;
        // More of both sides, all fighting; nobody's attack comes due, so every frame is choice, turn and walk.
        for (int i = 0; i < 6; i++)
        {
            var p = Spawn(duel.host, i % 2 == 0 ? Range : Melee, 2, new Vector3(i - 3, SoldierTemplates.OriginHeight, -1), false);
            var e = Spawn(duel.host, Melee, 1, new Vector3(i - 3, SoldierTemplates.OriginHeight, 14), true);
            arena.soldiersInArena.Add(p);
            arena.enemyInArena.Add(e);
        }
        // One frame for the newly added fighters to start up before their state is switched.
        duel.host.Tick();
        foreach (var f in arena.soldiersInArena.Concat(arena.enemyInArena))
        {
            // With an interval of a billion seconds and the timer at zero no attack can come due
            // in the 150 frames that follow.
            f.intervalAttack = 1e9f;
            f.currentTimeAttack = 0f;
            f.SwitchState(f.fightState);
        }
        // Warm-up: whatever is created once on first use is created here, outside the measured
        // stretch.
        duel.host.RunFrames(30);
        foreach (var f in arena.soldiersInArena.Concat(arena.enemyInArena)) f.currentTimeAttack = 0f;

        // The counter covers this thread only, and it is read after the LINQ loop above because
        // Concat allocates too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        duel.host.RunFrames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty success: somebody must really have been walking, and the next
        // line asks that targets were chosen.
        Assert.Contains(arena.soldiersInArena, f => f.type == Melee && f.agent!.speed > 0f);
        Assert.All(arena.soldiersInArena, f => Assert.NotNull(f.targetAttack));
    }

    /// <summary>One fighter of the player against a standing enemy that does not fight back, in a bare arena with the crowd agents on.</summary>
    private sealed class Duel : IDisposable
    {
        public readonly GameFixture fx = new(prefsOnDisk: false);
        public readonly SoldierBase fighter, target;
        public readonly int targetHealth;
        public EngineHost host => fx.host;

        /// <summary>
        /// The pool, the agents and the arena are created before the fighters that rely on them,
        /// and one frame runs before the fight state is entered. Only the fighter is switched to
        /// it, which is why the target stands and takes blows.
        /// </summary>
        public Duel(SoldierType type, float distance)
        {
            PoolCatalogue.CreatePooler(host);
            host.CreateObject("AgentSystem").AddComponent<AgentSystem>();
            var arena = host.CreateObject("Arena").AddComponent<Arena>();
            fighter = Spawn(host, type, 1, new Vector3(0, SoldierTemplates.OriginHeight, 0), false);
            target = Spawn(host, Melee, 3, new Vector3(0, SoldierTemplates.OriginHeight, distance), true);
            // Raised far above its normal value so that the target outlives the test; targetHealth
            // keeps the figure to compare with.
            target.health = targetHealth = 100_000;
            arena.soldiersInArena.Add(fighter);
            arena.enemyInArena.Add(target);
            host.Tick();
            fighter.SwitchState(fighter.fightState);
        }

        public void Dispose() => fx.Dispose();
    }

    /// <summary>
    /// Only places the figure in the world. A caller that wants it in the battle has to add it to
    /// soldiersInArena or enemyInArena itself.
    /// </summary>
    private static SoldierBase Spawn(EngineHost host, SoldierType type, int level, Vector3 at, bool enemy)
    {
        var go = host.Instantiate(SoldierTemplates.Get(type, level, enemy)!);
        go.transform.position = at;
        return go.GetComponent<SoldierBase>()!;
    }
}
