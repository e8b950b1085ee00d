/*
 * Drives the gold counter, the coin burst and the gem effect frame by frame on a PopupWorld and
 * checks the amounts, times and objects they leave behind. The counter tests go through CountUp,
 * which sets the label to one amount, moves the saved record to another and collects the texts
 * shown on the way. The burst and gem tests start an effect, advance the host's clock to chosen
 * moments and look at landings, callbacks and the lists of pooled objects. Timing is derived from
 * the spawner's own spawnTime and flyTime, so those checks follow a change in either value.
 */
using System.Numerics;
using Engine;
using Game.ArenaGrid;
using Game.Content.Hud;
using Game.Core;
using Game.Flow;
using Game.Tests.Flow;

namespace Game.Tests.Hud;

public class GoldFlightTests
{
    /// <summary>Starts a count-up from <paramref name="shown"/> to <paramref name="record"/> and returns every amount the label showed, in order.</summary>
    private static List<string> CountUp(PopupWorld w, int shown, int record, float increaseTime, Action? done = null)
    {
        // The order matters. StartDecreaseGold runs while the record still holds the shown amount,
        // so the label starts there; only then does the record move to the amount
        // StartIncreaseGold has to reach.
        var gold = w.sc.gold!;
        w.save.gold = shown;
        gold.StartDecreaseGold();
        w.save.gold = record;
        gold.StartIncreaseGold(0f, increaseTime, done);
        var seen = new List<string>();
        string last = gold.goldAmountTMP!.text;
        // There is no early exit once the record is reached, so an amount shown after the end
        // would also be collected and upset the caller's count.
        for (int i = 0; i < 400; i++)
        {
            w.host.Tick();
            var now = gold.goldAmountTMP.text;
            // Only changes are kept: a frame that leaves the text alone adds nothing, so the list
            // counts steps and not frames.
            if (now != last) seen.Add(now);
            last = now;
        }
        return seen;
    }

    [Theory]
    // 500 / 40 = 12.5 is cut to 12: 39 steps of 12, then the record's amount exactly.
    [InlineData(200, 700, 0.8f, 40, 212, 12)]
    // Downwards: -100 / 40 = -2.5 is cut to -2.
    [InlineData(500, 400, 0.8f, 40, 498, -2)]
    // 8 coins 0.06 s apart: 0.48 s is 24 steps; 1234 / 24 = 51.4 is cut to 51.
    [InlineData(0, 1234, 0.48f, 24, 51, 51)]
    public void ACountUpWalksInEqualTruncatedStepsAndLandsOnTheRecord(int from, int to, float seconds, int steps, int first, int step)
    {
        using var w = new PopupWorld();
        int done = 0;
        var seen = CountUp(w, from, to, seconds, () => done++);

        Assert.Equal(steps, seen.Count);
        Assert.Equal(first.ToString(), seen[0]);
        // The last step is left out because it makes up what truncation lost. From 200 to 700, 39
        // steps of 12 give 668 and the last one jumps 32; from 0 to 1234, 23 steps of 51 give 1173
        // and the last one adds 61.
        for (int i = 0; i < steps - 1; i++) Assert.Equal((from + (i + 1) * step).ToString(), seen[i]);
        Assert.Equal(to.ToString(), seen[^1]);
        Assert.Equal(1, done);
        Assert.Contains(SoundEffect.CollectCoin, w.sounds);
    }

    [Fact]
    public void ACountUpSwellsAndTintsTheCounterAndBothComeBack()
    {
        using var w = new PopupWorld();
        var gold = w.sc.gold!;
        var label = gold.goldAmountTMP!;
        var baseColor = label.color;
        w.save.gold += 300;
        gold.StartIncreaseGold(0.2f, 0.8f, null);
        // At 0.1 s the 0.2 s wait is still running. The next run ends at 0.6 s, halfway through
        // the 0.8 s count, and the third at 1.8 s, well after the count ends at 1.0 s, which
        // leaves time for size and colour to return.
        w.host.RunSeconds(0.1f);
        // Nothing happens during the wait.
        Assert.Equal(1f, gold.myTransform!.localScale.X, 3);
        w.host.RunSeconds(0.5f);
        Assert.True(gold.myTransform.localScale.X > 1.1f, "the counter did not swell");
        // Green is compared with red on the same label, so the check does not depend on one exact
        // tint.
        Assert.True(label.color.g > label.color.r + 0.2f, "the amount did not turn green");
        w.host.RunSeconds(1.2f);
        Assert.Equal(1f, gold.myTransform.localScale.X, 3);
        Assert.Equal(baseColor, label.color);
        Assert.Equal(w.save.gold.ToString(), label.text);
    }

    [Fact]
    public void ACountUpWithNothingToAddStillPlaysAndEndsOnTheRecord()
    {
        using var w = new PopupWorld();
        int done = 0;
        var seen = CountUp(w, 640, 640, 0.4f, () => done++);
        // The label already reads 640 and each step adds zero, so no change is seen; the callback
        // and the sound must come all the same.
        Assert.Empty(seen);
        Assert.Equal("640", w.sc.gold!.goldAmountTMP!.text);
        Assert.Equal(1, done);
        Assert.Contains(SoundEffect.CollectCoin, w.sounds);
    }

    [Fact]
    public void BurstCoinsTakeTheFourQuadrantsInTurnWithinTheRing()
    {
        using var w = new PopupWorld();
        var spawner = Coins.Spawner(w.sc.canvasPopup!.transform, "Spawner", Vector2.Zero);
        w.host.Tick();
        // A fixed seed repeats the same draws on each run, so a failure can be reproduced.
        var rng = new Random(7);
        var signs = new[] { (1, 1), (-1, 1), (-1, -1), (1, -1) };
        for (int i = 0; i < 400; i++)
        {
            var v = spawner.Offset(i, rng);
            // Index 5 gives 5 % 4 = 1, the (-1, 1) quadrant. Math.Sign returns 0 on an axis, so an
            // offset with a zero coordinate fails too.
            Assert.Equal(signs[i % 4], (Math.Sign(v.X), Math.Sign(v.Y)));
            // Lengths are compared squared: the inner bound is already a square, while the outer
            // one is a plain radius and is squared here.
            Assert.InRange(v.LengthSquared(), FlyRewardSpawner.MinRadiusSquared, FlyRewardSpawner.MaxRadius * FlyRewardSpawner.MaxRadius);
        }
    }

    [Fact]
    public void ABurstFliesEveryCoinToTheTargetRunsItsActionOnceAtTheLastLandingAndReusesItsCoins()
    {
        using var w = new PopupWorld();
        var spawner = Coins.Spawner(w.sc.canvasPopup!.transform, "Spawner", Vector2.Zero);
        w.host.Tick();
        var target = w.sc.goldTransform!.position;
        int landed = 0;
        float landedAt = -1;
        float start = w.host.Time.time;
        spawner.StartFlyReward(8, target, () => { landed++; landedAt = w.host.Time.time - start; });
        // After eight spawn steps the coins are out and visible but none has landed, so the action
        // must not have run yet.
        w.host.RunSeconds(8 * spawner.spawnTime + 0.05f);
        Assert.Equal(8, spawner.listFRSpawned.Count);
        Assert.All(spawner.listFRSpawned, c => Assert.True(c.gameObject.activeSelf));
        Assert.Equal(0, landed);
        w.host.RunSeconds(15 * spawner.spawnTime + spawner.flyTime);
        Assert.Equal(1, landed);
        // The last coin sets off at 15 spawn steps and lands a flight later (frames round each wait up).
        Assert.InRange(landedAt, 15 * spawner.spawnTime + spawner.flyTime - 0.02f, 15 * spawner.spawnTime + spawner.flyTime + 0.4f);
        Assert.All(spawner.listFRSpawned, c => Assert.False(c.gameObject.activeSelf));

        // ToList takes a copy; without it the later comparisons would set the spawner's list
        // against itself and could not fail.
        var coins = spawner.listFRSpawned.ToList();
        spawner.StartFlyReward(8, target, null);
        w.host.RunSeconds(3f);
        Assert.Equal(coins, spawner.listFRSpawned);
        // Asking for 11 with 8 resting coins must add three behind the old ones, keeping the first
        // eight in their order. One frame is enough for the list to reach 11.
        spawner.StartFlyReward(11, target, null);
        w.host.Tick();
        Assert.Equal(11, spawner.listFRSpawned.Count);
        Assert.Equal(coins, spawner.listFRSpawned.Take(8));
    }

    [Fact]
    public void ACoinLandsOnItsTargetAndHides()
    {
        using var w = new PopupWorld();
        var spawner = Coins.Spawner(w.sc.canvasPopup!.transform, "Spawner", new Vector2(0, -400));
        w.host.Tick();
        var target = w.sc.goldTransform!.position;
        spawner.StartFlyReward(1, target, null);
        w.host.Tick();
        var coin = spawner.listFRSpawned.Single();
        var start = coin.transform.position;
        // Guards the final check: a coin that began near the counter would pass it without flying.
        Assert.True(Vector3.Distance(start, target) > 500f);
        w.host.RunSeconds(spawner.spawnTime * 2 + spawner.flyTime + 0.1f);
        Assert.False(coin.gameObject.activeSelf);
        // Hiding must leave the coin where it landed, since its position is read after it has been
        // switched off.
        Assert.True(Vector3.Distance(coin.transform.position, target) < 1f, "the coin did not reach the counter");
    }

    /// <summary>
    /// The rows sit on both sides of the band edges: 50 gives 2 gems and 51 gives 3, 1000 gives 8
    /// and 1001 gives 9. Moving an edge by one breaks a row.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(50, 2)]
    [InlineData(51, 3)]
    [InlineData(100, 3)]
    [InlineData(101, 4)]
    [InlineData(500, 7)]
    [InlineData(501, 8)]
    [InlineData(1000, 8)]
    [InlineData(1001, 9)]
    public void LargerAmountsShowMoreGems(int amount, int gems) => Assert.Equal(gems, EffectGem.GemCount(amount));

    [Fact]
    public void GemsFlyCurvesToTheTargetAndOnlyTheFirstCarriesTheCloseAction()
    {
        using var w = new PopupWorld();
        var effect = w.host.CreateObject("Gems", w.sc.canvasPopup!.transform).AddComponent<EffectGem>();
        effect.gemBase = Coins.Gem;
        int closed = 0;
        // With nothing to show, the close action must run inside the call itself, as no frame
        // passes before the check.
        effect.ShowEffect(0, Vector3.Zero, w.sc.goldTransform!, () => closed++);
        Assert.Equal(1, closed);

        closed = 0;
        var target = w.sc.goldTransform!;
        effect.ShowEffect(51, new Vector3(300, 300, 0), target, () => closed++);
        // lastAmount holds the number of gems, 3 for an amount of 51, and not the amount passed
        // in.
        Assert.Equal(3, effect.lastAmount);
        bool othersFlyingAtClose = false;
        for (int i = 0; i < 300 && closed == 0; i++)
        {
            w.host.Tick();
            // This has to be read in the very frame the action runs, because the other gems land
            // soon after. The loop then stops, with 300 frames as its limit if the action never
            // comes.
            if (closed == 1) othersFlyingAtClose = effect.poolArrayGem.Skip(1).Any(g => g.gameObject.activeSelf);
        }
        Assert.Equal(1, closed);
        Assert.True(othersFlyingAtClose, "the close action waited for more than the first gem");
        w.host.RunSeconds(2f);
        Assert.Equal(1, closed);
        Assert.Equal(3, effect.poolArrayGem.Count);
        Assert.All(effect.poolArrayGem, g => Assert.False(g.gameObject.activeSelf));

        // A second effect reuses the resting gems.
        effect.ShowEffect(200, new Vector3(300, 300, 0), target, null);
        w.host.RunSeconds(2f);
        // The amount 200 needs four gems, so three come from the pool and one is added.
        Assert.Equal(4, effect.poolArrayGem.Count);
    }

    [Fact]
    public void AGemPathStartsAtTheOriginEndsOnTheTargetAndBendsThroughTheControlPoint()
    {
        var p0 = new Vector2(0, 0);
        var p1 = new Vector2(100, 200);
        var p2 = new Vector2(200, 0);
        // Both ends are stored, so 40 steps of 0.025 need 41 points. The step size and the indexes
        // 20 and 40 below are tied to PathSteps and must change with it.
        var points = new Vector2[EffectGem.PathSteps + 1];
        EffectGem.bezier_level2(p0, p1, p2, 0.025f, points, EffectGem.PathSteps);
        Assert.Equal(p0, points[0]);
        Assert.Equal(p2, points[40]);
        // Halfway along: a quarter of each end and half the control point.
        Assert.Equal(100f, points[20].X, 3);
        Assert.Equal(100f, points[20].Y, 3);
    }
}
