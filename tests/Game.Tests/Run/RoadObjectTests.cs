/*
 * Plays short runs over one or two road objects and checks what they do to the crowd. A test
 * describes the objects as LevelObject values, RunLevels lays them on a straight road, and
 * RunWorld plays that level headless in the real main scene. Nobody runs until TapToStart has
 * pressed the start button. After that RunUntil steps frames until something observable happens,
 * and the asserts read the crowd, the effects, the sounds and the lose popup count.
 */
using System.Numerics;
using Engine;
using Game.Content.Levels;
using Game.Content.Soldiers;
using Game.Core;
using Game.Data;
using Game.Run;
using Game.Tests.Core;
using Game.Run.RoadObjects;
using Game.Run.Soldiers;

namespace Game.Tests.Run;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because the
/// scene is reached through static instances such as Player.ins and CameraFollow.ins, which two
/// worlds at once would overwrite.
/// </summary>
[Collection("GameContext")]
public class RoadObjectTests
{
    /// <summary>
    /// Returns a run that is already under way on the default 80-unit road, and the caller disposes
    /// it. A test that must arrange the world before the crowd moves builds its RunWorld directly
    /// and taps later.
    /// </summary>
    private static RunWorld Run(int crowd, params LevelObject[] objects)
    {
        var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(crowd, objects)));
        w.TapToStart();
        return w;
    }

    /// <summary>
    /// Only tag and place are set here; RunLevels.Straight passes the finished level through
    /// LevelValidator.ResolveDefaults before it is played.
    /// </summary>
    private static LevelObject Obj(string tag, float at, float side = 0f) => new() { tag = tag, at = at, side = side };

    /// <summary>
    /// The side matters: at 0 the soldier stands in a lone runner's way and is picked up, while a
    /// large side keeps it off the runner's path as a bystander.
    /// </summary>
    private static LevelObject FreeSoldier(float at, float side) => new() { tag = LevelTags.Soldier, at = at, side = side, type = "Melee", level = 1 };

    [Fact]
    public void TheLastRunnerTakenByThePrisonerStopsTheRunAtOnceAndTheLosePopupFollowsHalfASecondLater()
    {
        // The prisoner takes one runner, so a crowd of one is the smallest case in which that also
        // ends the run.
        using var w = Run(1, Obj(LevelTags.Prisoner, 10));
        var runner = w.crowd[0];
        Assert.True(w.RunUntil(() => w.crowd.Count == 0, 6f));
        float taken = w.host.Time.time;
        Assert.True(w.player.isLost);
        Assert.False(w.player.tweener!.IsPlaying);
        // Kept from the frame of the loss and compared again when the popup opens, so any drift of
        // the player in that half second fails the test.
        var stopped = w.player.transform.position;
        Assert.True(w.RunUntil(() => w.losePopups > 0, 1f));
        // Time moves in steps of 1/60 s, so a delay of 0.5 s can be seen up to a frame or so late;
        // the range leaves nearly two frames above it.
        Assert.InRange(w.losePopupAt - taken, 0.49f, 0.53f);
        // The runner is still being led to the prisoner when the popup opens; both vanish at 0.6 s.
        Assert.True(runner.gameObject.activeSelf);
        Assert.Equal(stopped, w.player.transform.position);
        // The popup came about 0.5 s after the loss, so 0.2 s more brings the clock to about 0.7
        // s, past the moment when both vanish.
        w.host.RunSeconds(0.2f);
        Assert.False(runner.gameObject.activeSelf);
        Assert.Null(w.host.FindObjectOfType<Linh_Cam_tu>());
        Assert.Equal(1, w.ActiveEffects("DieOnRoad"));
        Assert.Equal(1, w.losePopups);
        // Led away, not killed: the runner never went through DieRun.
        Assert.Equal(SoldierState.Run, runner.stateE);
    }

    [Fact]
    public void ARunnerInReachOfBothChargesDiesTwiceWhileTheRunIsLostOnce()
    {
        var tnt = Obj(LevelTags.Tnt, 10);
        // The radius must exceed the runner's distance to the charges, or the double death this
        // test is about cannot happen.
        tnt.radius = 2.2f;
        using var w = Run(1, tnt, FreeSoldier(11f, -2.4f));
        // Counted apart from the popup: the event shows how often the run was declared lost, the
        // popup count how often the player would be told.
        int lost = 0;
        w.player.RunLost += () => lost++;
        var runner = w.crowd[0];
        // Looked up before the blast by its isCapture flag, which is what tells it from the
        // crowd's own runner.
        var free = w.host.FindObjectsOfType<Soldier>().Single(s => !s.isCapture);
        Assert.True(w.RunUntil(() => w.crowd.Count == 0, 6f));
        // The runner stands 1.76 from both charges: two deaths, two puffs. The free soldier, near the left charge only, dies once.
        Assert.Equal(3, w.ActiveEffects("DieOnRoad"));
        Assert.False(runner.gameObject.activeSelf);
        Assert.False(free.gameObject.activeSelf);
        Assert.Equal(SoldierState.DieRun, runner.stateE);
        var charges = w.host.FindObjectsOfType<TNT>().Single();
        Assert.False(charges.tnt_l!.activeSelf);
        Assert.False(charges.tnt_r!.activeSelf);
        Assert.False(charges.colTrap!.enabled);
        Assert.Equal(2, charges.transform.children.Count(c => c.gameObject.name == "TNT_Explode"));
        // One second outlasts the half-second popup delay, so a second loss would have had time to
        // ask for a second popup.
        w.host.RunSeconds(1f);
        Assert.Equal(1, lost);
        Assert.Equal(1, w.losePopups);
    }

    [Fact]
    public void ChargesThatWentOffDoNotGoOffAgain()
    {
        using var w = Run(25, Obj(LevelTags.Tnt, 10));
        var charges = w.host.FindObjectsOfType<TNT>().Single();
        // The exploded flag, not the crowd size, marks the moment, so the repeated call below
        // comes right after the first blast.
        Assert.True(w.RunUntil(() => charges.exploded, 6f));
        // A second contact reported before the trigger's switch-off took effect.
        charges.Explode();
        w.host.RunSeconds(0.5f);
        // One blast leaves two TNT_Explode children, one for each charge; a repeated one would
        // make it four.
        Assert.Equal(2, charges.transform.children.Count(c => c.gameObject.name == "TNT_Explode"));
    }

    [Fact]
    public void HiddenChargesAppearAtTheirRevealTriggerAndOnlyOnce()
    {
        var tnt = Obj(LevelTags.Tnt, 14);
        // The reveal trigger lies one unit before the charges, so they start hidden with their own
        // trigger off and are armed only just before the crowd arrives.
        tnt.hidden = true;
        tnt.revealAt = 13;
        tnt.radius = 1.6f;
        // A crowd deep enough that its back rows cross the reveal trigger after its front has set the charges off.
        using var w = Run(25, tnt);
        var charges = w.host.FindObjectsOfType<TNT>().Single();
        Assert.False(charges.tnt_l!.activeSelf);
        Assert.False(charges.colTrap!.enabled);
        Assert.True(charges.obj_Cover!.activeSelf);
        Assert.True(w.RunUntil(() => charges.tnt_l.activeSelf, 5f));
        Assert.True(charges.colTrap.enabled);
        Assert.False(charges.obj_Cover.activeSelf);
        Assert.True(w.RunUntil(() => charges.exploded, 3f));
        // The outer runners are in reach of a charge, the middle file is not.
        Assert.InRange(w.crowd.Count, 1, 24);
        // One puff for each missing runner: with 10 lost there must be 10. A runner caught by both
        // charges would leave two puffs and break the equality.
        Assert.Equal(25 - w.crowd.Count, w.ActiveEffects("DieOnRoad"));
        // Runners still crossing the reveal trigger after the blast do not bring the charges back.
        bool back = false;
        // The condition returns false on purpose, so RunUntil plays the full 1.5 s and its result
        // is ignored. The |= keeps a charge that came back for a single frame from being missed.
        w.RunUntil(() => { back |= charges.tnt_l.activeSelf || charges.colTrap.enabled; return false; }, 1.5f);
        Assert.False(back);
    }

    [Fact]
    public void AJumpOntoRaisedRoadLiftsTheCentreAndTheHeadCountAndTheWayDownResetsThem()
    {
        var raised = Obj(LevelTags.RaisedRoad, 8);
        raised.length = 14f;
        raised.height = 5f;
        using var w = Run(1, raised);
        var runner = w.crowd[0];
        // The centre's height stays at 0 on the flat road, so the first value above it marks the
        // jump.
        Assert.True(w.RunUntil(() => w.cameraFollow.posYCenter > 0f, 4f));
        // The raised road is 5 high and the expected centre lies 0.4 above that; a change to
        // raised.height must be carried into the numbers below.
        Assert.Equal(5.4f, w.cameraFollow.posYCenter, 4);
        w.host.RunSeconds(1f);
        Assert.Equal(5.4f, runner.transform.position.Y, 3);
        Assert.Equal(5.4f, w.cameraFollow.centerpoint.Y, 4);
        // The head count rises by exactly the centre's lift: 1.183 on the flat road plus 5.4 gives
        // 6.583.
        Assert.Equal(6.583f, w.player.canvas!.position.Y, 3);
        // An exact comparison with zero, so the way down has to set the height back to 0 and not
        // merely close to it.
        Assert.True(w.RunUntil(() => w.cameraFollow.posYCenter == 0f, 6f));
        w.host.RunSeconds(1f);
        Assert.Equal(0.62f, runner.transform.position.Y, 3);
        Assert.Equal(1.183f, w.player.canvas.position.Y, 3);
    }

    [Fact]
    public void AJumpPadThrowsEachRunnerThreeUpAndBringsItBack()
    {
        using var w = Run(1, Obj(LevelTags.JumpPad, 8));
        var runner = w.crowd[0];
        float top = 0f;
        // The highest point is recorded inside the condition, so the frames spent waiting count as
        // well. The wait ends once the runner is clearly above its resting height of 0.62.
        Assert.True(w.RunUntil(() => { top = MathF.Max(top, runner.transform.position.Y); return top > 1f; }, 4f));
        // Never true, so the full 1.2 s is played: long enough to pass the top and come down
        // again.
        w.RunUntil(() => { top = MathF.Max(top, runner.transform.position.Y); return false; }, 1.2f);
        // Resting height 0.62 plus the throw of 3. The top is only sampled once a frame and can
        // fall between two samples, hence one decimal.
        Assert.Equal(3.62f, top, 1);
        Assert.Equal(0.62f, runner.transform.position.Y, 3);
        Assert.Contains(SoundEffect.Jump, w.sounds);
    }

    // The level check keeps hazards out of the stretch where a pad's runners come down; its landing point
    // must lie no nearer than where runners really land, at the speed the crowd really runs.
    [Fact]
    public void EveryRunnerOfAPadComesDownBeforeTheLandingPointTheLevelCheckKeepsClear()
    {
        var pad = new LevelObject { tag = LevelTags.JumpPad, at = 20f, width = 6f };
        // The level is built here and not through Run, because the route that predicts the speed
        // has to come from the same level that is played.
        var level = RunLevels.Straight(9, pad);
        var route = LevelRoute.Of(level);
        using var w = new RunWorld(RunLevels.Catalogue(level));
        w.TapToStart();
        // A copy, so the test goes on watching the same nine runners whatever happens to the
        // crowd's own list.
        var runners = w.crowd.ToList();
        var up = new HashSet<SoldierBase>();
        var landedAt = new Dictionary<SoldierBase, float>();
        float t0 = w.host.Time.time, z0 = w.player.transform.position.Z;
        w.RunUntil(() =>
        {
            foreach (var r in runners)
            {
                float y = r.transform.position.Y;
                // A runner counts as landed only after it has been above 1. At rest it stands at
                // 0.62, which already passes y < 0.63, so without the set each would be recorded
                // on the first frame. ContainsKey keeps the first landing only.
                if (y > 1f) up.Add(r);
                else if (up.Contains(r) && y < 0.63f && !landedAt.ContainsKey(r)) landedAt[r] = r.transform.position.Z;
            }
            return landedAt.Count == runners.Count;
        }, 12f);

        Assert.Equal(runners.Count, landedAt.Count);
        // Average speed over the whole stretch, from distance run and time passed. It ties the
        // route's prediction to the real run before the landing point is judged by it.
        float speed = (w.player.transform.position.Z - z0) / (w.host.Time.time - t0);
        Assert.Equal(route.RunSpeed(w.player.moveSpd), speed, 0.05f);
        float landing = LevelValidator.LandingAt(pad, route.RunSpeed(LevelTags.CrowdSpeed));
        // The body radius is added because the front edge of the body, not its centre, must be
        // short of the landing point.
        Assert.All(landedAt.Values, z => Assert.True(z + SoldierTemplates.BodyRadius <= landing, $"a runner came down at {z:0.00}, the check expects {landing:0.00}"));
        // The pad's own runners land well past it: the check is not guarding road they never leave.
        Assert.All(landedAt.Values, z => Assert.True(z > pad.EndAt() + 1f));
    }

    // A runner dies where it stands on the drawn plate or hole, not where only the edge of its body
    // brushes past it. The plate of the trap spans 0 to 2.4 across the road.
    [Theory]
    [InlineData(LevelTags.Trap, -0.15f, false)]
    [InlineData(LevelTags.Trap, -0.05f, false)]
    [InlineData(LevelTags.Trap, 0.05f, true)]
    [InlineData(LevelTags.Trap, 1.2f, true)]
    [InlineData(LevelTags.Trap, 2.35f, true)]
    [InlineData(LevelTags.Trap, 2.45f, false)]
    [InlineData(LevelTags.Fall, -0.05f, false)]
    [InlineData(LevelTags.Fall, 0.05f, true)]
    public void ARunnerDiesOnlyWhereItStandsOnWhatIsDrawn(string tag, float x, bool dies)
    {
        var hazard = new LevelObject { tag = tag, at = 12f, side = 1.2f, width = 2.4f, length = 1.2f };
        // One runner on a 40-unit road: with a crowd of one, losing the run and dying are the same
        // thing, so isLost answers the question.
        using var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(1, 40f, hazard)));
        // Placed before the start, so the runner keeps to this line all the way to the hazard.
        w.SpreadCrowd(x);
        w.TapToStart();
        // Either ending stops the wait. A run that reaches neither within 20 s fails here instead
        // of passing as a survival.
        Assert.True(w.RunUntil(() => w.player.isArrived || w.player.isLost, 20f));
        Assert.Equal(dies, w.player.isLost);
    }

    // Eighteen runners in five columns, the leftmost column beside the plate: that column alone comes
    // through, and nothing moves it onto the plate after the others died.
    [Fact]
    public void OnlyTheColumnsOnThePlateDieAndTheOthersKeepTheirPlaces()
    {
        var trap = new LevelObject { tag = LevelTags.Trap, at = 14f, side = 1.2f, width = 2.4f, length = 1.2f };
        using var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(18, 40f, trap)));
        // The shift of 0.7 puts a column at -0.8 in the container at -0.1 on the road, just left
        // of the plate's edge at 0.
        w.player.containerArmy.localPosition = new Vector3(0.8f - 0.1f, 0f, 0f);
        // The expected survivors and their places are noted before the start, so they do not
        // depend on who actually dies.
        var beside = w.crowd.Where(s => w.player.LocalX(s) < 0f).ToList();
        var places = beside.ToDictionary(s => s, s => s.transform.localPosition);
        Assert.NotEmpty(beside);
        w.TapToStart();
        // Ten units past the trap, which gives a crowd that closes its gaps time to do so and be
        // caught.
        Assert.True(w.RunUntil(() => w.player.transform.position.Z > 24f || w.player.isLost, 30f));
        Assert.False(w.player.isLost);
        // Sorted by hash code only to compare the two lists as sets; the order of the crowd's list
        // does not matter here.
        Assert.Equal(beside.OrderBy(s => s.GetHashCode()), w.crowd.OrderBy(s => s.GetHashCode()));
        // Places are local to the container, which carries the runners along the road, so they can
        // be compared exactly.
        Assert.All(beside, s => Assert.Equal(places[s], s.transform.localPosition));
        Assert.True(w.RunUntil(() => w.player.isArrived || w.player.isLost, 30f));
        Assert.Equal(beside.Count, w.crowd.Count);
    }

    [Theory]
    [InlineData(LevelTags.Trap)]
    [InlineData(LevelTags.Fall)]
    public void ATrapMakesARunnerVanishAndADropLetsItFallThroughTheRoad(string tag)
    {
        using var w = Run(1, Obj(tag, 10));
        var runner = w.crowd[0];
        Assert.True(w.RunUntil(() => w.crowd.Count == 0, 6f));
        Assert.Equal(SoldierState.DieRun, runner.stateE);
        // Both deaths take the runner out of the container, so the player's movement no longer
        // carries the body along.
        Assert.Null(runner.transform.parent);
        Assert.Contains(SoundEffect.Death, w.sounds);
        if (tag == LevelTags.Trap)
        {
            Assert.False(runner.gameObject.activeSelf);
            Assert.Equal(1, w.ActiveEffects("DieOnRoad"));
        }
        else
        {
            Assert.True(runner.gameObject.activeSelf);
            // A trigger collider does not block, and without constraints the body is free to move,
            // so the road no longer holds the runner up.
            Assert.True(runner.col!.isTrigger);
            Assert.Equal(RigidbodyConstraints.None, runner.rb!.constraints);
            Assert.True(runner.rb.velocity.Y < -49f);
            float y = runner.transform.position.Y;
            w.host.RunSeconds(0.5f);
            // Falling at 49 or more, the body covers over 24 units in half a second; 20 leaves
            // some room.
            Assert.True(runner.transform.position.Y < y - 20f);
            Assert.Equal(0, w.ActiveEffects("DieOnRoad"));
        }
        Assert.True(w.player.isLost);
    }

    [Fact]
    public void OnlyTheGateOfAPairThatTheCrowdPassesCounts()
    {
        var add = new LevelObject { tag = LevelTags.Gate, at = 10, side = -1.5f, value = 5, pair = "p" };
        var take = new LevelObject { tag = LevelTags.Gate, at = 10, side = 1.5f, value = -2, pair = "p" };
        using var w = Run(1, add, take);
        // The gates are still well ahead at 10, so the runner can be put in line with the left one
        // after the start.
        w.SpreadCrowd(-1.5f);
        Assert.True(w.RunUntil(() => w.crowd.Count > 1, 6f));
        // 1 + 5 = 6. Had the other gate counted too, its -2 would show in the number.
        Assert.Equal(6, w.crowd.Count);
        var gates = w.host.FindObjectsOfType<MultiGate>();
        // Passing one gate switches off both, so a runner drifting sideways cannot set off the
        // partner.
        Assert.All(gates, g => Assert.False(g.col!.enabled));
        // False sorts before true, so the gate with the positive value comes first whatever order
        // the search returns.
        Assert.Equal(new[] { "+5", "-2" }, gates.OrderBy(g => g.value < 0).Select(g => g.txt_TextMulti!.text));
        Assert.Contains(SoundEffect.NewSoldier, w.sounds);
        Assert.Contains("Gate", w.fx.log.Messages(LogLevel.Info));
        w.host.RunSeconds(3f);
        Assert.Equal(6, w.crowd.Count);
    }

    [Fact]
    public void AKeyIsCountedOnceHiddenAndSparkles()
    {
        using var w = Run(5, Obj(LevelTags.Key, 10));
        // Held from the start, while the key is still showing, and found by its tag through the
        // collider that runners touch.
        var key = w.host.FindObjectsOfType<Collider>().Single(c => c.gameObject.tag == LevelTags.Key).gameObject;
        Assert.True(w.RunUntil(() => !key.activeSelf, 6f));
        // Gives the other runners time to cross the same spot, where a key still active to them
        // would be counted again.
        w.host.RunSeconds(1f);
        Assert.Equal(1, w.keysCollected);
        Assert.Equal(1, w.ActiveEffects("CollectKeyFX"));
        Assert.Contains(SoundEffect.KeyAndChest, w.sounds);
        Assert.Equal(5, w.crowd.Count);
    }

    [Fact]
    public void AFreeSoldierTouchedByARunnerJoinsTheCrowdInItsOwnColours()
    {
        using var w = Run(1, FreeSoldier(10f, 0f));
        var free = w.host.FindObjectsOfType<Soldier>().Single(s => !s.isCapture);
        var look = free.GetComponent<FreeSoldierLook>()!;
        Assert.True(look.isGrey);
        Assert.Equal(SoldierState.Normal, free.stateE);
        Assert.True(w.RunUntil(() => free.isCapture, 6f));
        Assert.Equal(2, w.crowd.Count);
        Assert.Equal("2", w.player.txt_Count!.text);
        Assert.Same(w.player.containerArmy, free.transform.parent);
        // The player keeps two lists, baseSoldiers behind crowd and soldiers; a recruit has to be
        // in both.
        Assert.Contains(free, w.player.soldiers);
        Assert.Equal(SoldierState.Run, free.stateE);
        Assert.False(look.isGrey);
        Assert.Equal(w.player.crowdLayer, free.gameObject.layer);
        Assert.Contains(SoundEffect.NewSoldier, w.sounds);
    }

    [Fact]
    public void ARoadCutClosesAtItsRevealTriggerSoTheCrowdCrossesOnTheBridge()
    {
        var cut = new LevelObject { tag = LevelTags.RoadCut, at = 14, revealAt = 9, bridgeWidth = 3f };
        using var w = Run(5, cut);
        var bridge = w.host.FindObjectsOfType<Duong_Cut>().Single();
        // Before the reveal one trigger stands for the whole gap. The reveal swaps it for a left
        // and a right one, which leaves the bridge between them free.
        Assert.True(bridge.triggerFall_All!.activeSelf);
        Assert.False(bridge.triggerFall_l!.activeSelf);
        Assert.True(w.RunUntil(() => !bridge.triggerFall_All.activeSelf, 5f));
        Assert.True(bridge.triggerFall_l.activeSelf);
        Assert.True(bridge.triggerFall_r!.activeSelf);
        // Every runner crossing the reveal trigger swings the leaves again; the last one is through within a second.
        w.host.RunSeconds(1f);
        Assert.Equal(0f, Wrap(bridge.road_top!.localEulerAngles.X), 2);
        Assert.Equal(0f, Wrap(bridge.road_down!.localEulerAngles.X), 2);
        // Long enough for the crowd to get past the cut, so the count below shows that nobody fell
        // from the bridge.
        w.host.RunSeconds(5f);
        Assert.Equal(5, w.crowd.Count);
    }

    [Fact]
    public void WithoutItsRevealTheCutSwallowsTheCrowd()
    {
        var cut = new LevelObject { tag = LevelTags.RoadCut, at = 14, revealAt = 9, bridgeWidth = 3f };
        using var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(5, cut)));
        // Switched off before the start, so no runner can set off the reveal and the trigger over
        // the whole gap stays on.
        foreach (var t in w.host.FindObjectsOfType<TriggerActiveTrap>()) t.gameObject.SetActive(false);
        w.TapToStart();
        Assert.True(w.RunUntil(() => w.player.isLost, 8f));
        Assert.All(w.player.soldiers, s => Assert.Equal(SoldierState.DieRun, s.stateE));
    }

    /// <summary>
    /// Brings an angle from 0 to 360 into -180 to 180, so a leaf a hair below level compares as
    /// near zero: 359.999 becomes -0.001.
    /// </summary>
    private static float Wrap(float deg) => deg > 180f ? deg - 360f : deg;
}
