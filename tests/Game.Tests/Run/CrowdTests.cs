/*
 * Tests the running crowd: where a gate's new runners are placed, who is removed, how long a run
 * lasts and whether the head count stays right. Most tests build a RunWorld from a small made-up
 * level, act on its Player directly or tap to start and tick the host, then read the crowd, the
 * label and the isLost or isArrived flags. The placement tests work out the expected spots
 * themselves, by walking Player.SpiralSpots and keeping those clear of the runners already there.
 * The spiral and path length maths is also tested alone, without a world.
 */
using System.Numerics;
using Engine;
using Game.Content.Levels;
using Game.Content.Soldiers;
using Game.Data;
using Game.Core;
using Game.Run;
using Game.Tests.Core;
using Game.Run.Soldiers;

namespace Game.Tests.Run;

/// <summary>
/// Test classes that share an xUnit collection do not run in parallel with one another.
/// </summary>
[Collection("GameContext")]
public class CrowdTests
{
    private const float BodyRadius = SoldierTemplates.BodyRadius;

    /// <summary>
    /// The size does not simply grow with the amount: on an empty crowd 2 runners give 4 but 3 give
    /// 2, and a negative amount still gives 1.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 8)]
    [InlineData(2, 0, 4)]
    [InlineData(3, 0, 2)]
    [InlineData(5, 10, 14)]
    [InlineData(-1, 0, 1)]
    public void TheSpiralIsSizedByTheAmountAndTheCrowd(int amount, int crowd, int m) =>
        Assert.Equal(m, Player.SpiralSize(amount, crowd));

    [Fact]
    public void TheSpiralStartsAtTheCentreGoesForwardAndRingsItClockwise()
    {
        var spots = new List<(int, int)>();
        Player.SpiralSpots(2, spots);
        Assert.Equal(new[] { (0, 0), (0, 1), (1, 1), (1, 0), (1, -1), (0, -1), (-1, -1), (-1, 0) }, spots);
        // The same list is passed again while it still holds 8 spots. A total of 15 therefore also
        // proves that SpiralSpots clears the list before filling it.
        Player.SpiralSpots(3, spots);
        // Two legs of 1, two of 2, three of 3: the third leg runs down the right side of the last ring.
        Assert.Equal(2 + 4 + 9, spots.Count);
        Assert.Equal(new[] { (-1, 2), (0, 2), (1, 2), (2, 2), (2, 1), (2, 0) }, spots.Skip(9));
    }

    [Fact]
    public void APlusTwoGateOnFreeSpotsPlacesItsRunnersAtTheCentreAndOneStepForward()
    {
        using var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(2)));
        // The two runners are moved 1.5 to each side, which leaves the spiral's first spots, (0,
        // 0) and (0, 1), free. With a step of 0.42 they become z = 0 and z = 0.42.
        w.SpreadCrowd(-1.5f, 1.5f);
        // A snapshot taken before the gate, so that the new runners can be told from the waiting
        // ones afterwards.
        var before = new List<SoldierBase>(w.crowd);
        w.player.SpawnSoldier(2);
        var spawned = w.crowd.Where(s => !before.Contains(s)).ToList();
        var added = spawned.Select(s => s.transform.localPosition).ToList();
        Assert.Equal(2, added.Count);
        Assert.Contains(new Vector3(0f, 0.62f, 0f), added);
        Assert.Contains(new Vector3(0f, 0.62f, 0.42f), added);
        Assert.Equal("4", w.player.txt_Count!.text);
        // Spawned runners start running on their first frame, the waiting crowd stays in Normal.
        w.host.Tick();
        Assert.All(spawned, s => Assert.Equal(SoldierState.Run, s.stateE));
        Assert.All(before, s => Assert.Equal(SoldierState.Normal, s.stateE));
    }

    [Fact]
    public void APlusOneGateOnFivePlacesExactlyOneRunnerOnTheFirstFreeSpotOfTheSpiral()
    {
        using var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(5)));
        // The centre has to be computed before it is read below. Subtracting the container's
        // position turns it from world space into the space of the runners' localPosition.
        w.cameraFollow.CalculateCenterOfCrowd();
        var old = w.crowd.Select(s => s.transform.localPosition).ToList();
        var centre = w.cameraFollow.centerpoint - w.player.containerArmy.position;
        w.player.SpawnSoldier(1);
        Assert.Equal(6, w.crowd.Count);
        var spots = new List<(int a, int b)>();
        // 8 is what SpiralSize returns for 1 runner on a crowd of 5, as the first theory shows.
        Player.SpiralSpots(8, spots);
        // The first spot whose test sphere (radius 0.37 around the centre) touches no runner's body.
        var free = spots.Select(p => new Vector3(p.a * 0.42f, 0.62f, p.b * 0.42f))
            .First(p => old.All(o => Vector3.Distance(new Vector3(centre.X, 0f, centre.Z) + p, o) > 0.37f + BodyRadius));
        // The new runner is recognised by a position none of the old ones had, which works because
        // no frame is run in between and the old runners stay where they were.
        var added = w.crowd.Single(s => !old.Contains(s.transform.localPosition));
        Assert.Equal(free, added.transform.localPosition);
    }

    // A big crowd fills the first rings of the spiral, so the gate's runners land far out, where the world
    // is gathered only once the walk gets there; they still take the spiral's first free spots, in order.
    [Theory]
    [InlineData(5, 1)]
    [InlineData(60, 3)]
    [InlineData(150, 10)]
    public void AGateOnABigCrowdPlacesItsRunnersOnTheFirstFreeSpotsOfTheSpiral(int crowd, int amount)
    {
        using var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(crowd)));
        w.cameraFollow.CalculateCenterOfCrowd();
        var old = w.crowd.Select(s => s.transform.localPosition).ToList();
        var centre = w.cameraFollow.centerpoint - w.player.containerArmy.position;
        w.player.SpawnSoldier(amount);
        var spots = new List<(int a, int b)>();
        Player.SpiralSpots(Player.SpiralSize(amount, crowd), spots);
        // Spots are tested against the runners who stood there before the gate, not against each
        // other, so neighbours only 0.42 apart can both be filled by the same gate. The crowd's
        // centre shifts the point being tested, while the expected local position is the plain
        // spiral spot.
        var free = spots.Select(p => new Vector3(p.a * 0.42f, 0.62f, p.b * 0.42f))
            .Where(p => old.All(o => Vector3.Distance(new Vector3(centre.X, 0f, centre.Z) + p, o) > 0.37f + BodyRadius))
            .Take(amount).ToList();
        var added = w.crowd.Where(s => !old.Contains(s.transform.localPosition)).Select(s => s.transform.localPosition).ToList();
        Assert.Equal(crowd + amount, w.crowd.Count);
        // Both sides are sorted by X and then Z, so the test fixes which spots are taken and not
        // the order in which the runners joined the crowd.
        Assert.Equal(free.OrderBy(p => p.X).ThenBy(p => p.Z), added.OrderBy(p => p.X).ThenBy(p => p.Z));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.42f, false)]
    [InlineData(0.84f, true)]
    public void OneRunnerIsAddedOnlyWhereNothingStandsAndOnlyThenReportsIt(float forward, bool placed)
    {
        using var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(1)));
        w.cameraFollow.CalculateCenterOfCrowd();
        int ok = 0;
        // The callback must run only on success. One spiral step of 0.42 from the standing runner
        // is still too close, two steps, 0.84, are enough.
        w.player.SpawnMeleeLv1_RunMode(new Vector3(0f, 0.62f, forward), () => ok++);
        Assert.Equal(placed ? 1 : 0, ok);
        Assert.Equal(placed ? 2 : 1, w.crowd.Count);
    }

    // The centre line is the crowd's own: a crowd steered to one side loses its runners from both of its edges.
    [Theory]
    [InlineData(new[] { -1.2f, 0.3f, -0.1f, 0.9f, 1.2f }, 0f, 3, new[] { -0.1f, 0.3f })]
    [InlineData(new[] { -0.5f, 0.5f, 0f }, 0f, 1, new[] { 0f, 0.5f })]
    [InlineData(new[] { -2f, 1f }, 0f, 5, new float[0])]
    [InlineData(new[] { -1f, 0f, 1f }, 1.5f, 1, new[] { 0f, 1f })]
    [InlineData(new[] { -1f, 0f, 1f, -0.4f, 0.4f }, -1.5f, 2, new[] { -0.4f, 0f, 0.4f })]
    public void RemovalsTakeTheRunnersFarthestFromTheCentreLine(float[] xs, float steered, int remove, float[] left)
    {
        using var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(xs.Length)));
        w.SpreadCrowd(xs);
        // Steering moves the container, not the runners' local X. With -1, 0, 1 steered to 1.5 the
        // world X values are 0.5, 1.5, 2.5; measuring from the road's middle would remove the
        // last, but -1 is expected to go.
        w.player.containerArmy.localPosition = new Vector3(steered, 0f, 0f);
        w.player.RemoveSoldier(remove);
        // The survivors are expected from left to right, whatever order xs had. On a tie, as with
        // -0.5 and 0.5, the left runner goes first, and removing 5 from a crowd of 2 empties it
        // and loses the run.
        Assert.Equal(left, w.crowd.Select(s => s.transform.localPosition.X).ToArray());
        Assert.Equal(left.Length.ToString(), w.player.txt_Count!.text);
        Assert.Equal(left.Length == 0, w.player.isLost);
    }

    [Theory]
    [InlineData(new[] { 0f, 0f, -6f }, new[] { 0f, 0f, 0f, 0f, 0f, 20f }, 6f)]
    [InlineData(new[] { 0f, 0f, 0f }, new[] { 0f, 0f, 3f, 0f, 0f, 7f, 4f, 0f, 7f }, 7f)]
    [InlineData(new[] { 3f, 0f, 4f }, new[] { 0f, 0f, 0f }, 5f)]
    public void ThePathLengthCountsTheWayToTheFirstPointAndEverySegmentButTheLast(float[] start, float[] flat, float length)
    {
        var pts = new List<Vector3>();
        // Each three numbers form one point. In the second case the way is 3 to the first point
        // plus 4 to the next, and the last segment of 4 is left out, giving 7.
        for (int i = 0; i < flat.Length; i += 3) pts.Add(new Vector3(flat[i], flat[i + 1], flat[i + 2]));
        Assert.Equal(length, Player.PathLength(new Vector3(start[0], start[1], start[2]), pts), 4);
    }

    [Fact]
    public void ARunOfTwoPointsTakesTheWayToTheFirstPointOverTheSpeed()
    {
        var level = RunLevels.Straight(3, 30f);
        // Removes everything between the first and the last waypoint. This has to happen before
        // the world is built from the level.
        level.roads[0].waypoints.RemoveRange(1, level.roads[0].waypoints.Count - 2);
        using var w = new RunWorld(RunLevels.Catalogue(level));
        // Stand the crowd 6 units before the first waypoint: the run lasts 6 / 3 = 2 s, the 30 units after it add nothing.
        w.player.transform.position = new Vector3(0f, 0f, -6f);
        w.TapToStart();
        float started = w.host.Time.time;
        Assert.Equal(2f, w.player.tweener!.Duration, 3);
        Assert.True(w.RunUntil(() => w.player.isArrived, 3f));
        Assert.InRange(w.host.Time.time - started, 1.9f, 2.1f);
        // The last segment is left out of the duration but not out of the route, so the crowd must
        // still end at the final waypoint.
        Assert.Equal(new Vector3(0f, 0f, 30f), w.player.transform.position);
    }

    // However the last runner goes, the head count goes with it instead of showing "0" over the road.
    [Theory]
    [InlineData(LevelTags.Trap)]
    [InlineData(LevelTags.Gate)]
    [InlineData(LevelTags.Prisoner)]
    [InlineData(LevelTags.Fall)]
    public void TheHeadCountIsHiddenWhenTheCrowdIsGone(string tag)
    {
        // The gate takes 5 from a crowd of 1, more than there are; the other objects carry no
        // value and act through their tag.
        var what = new LevelObject { tag = tag, at = 12f, width = 2f, value = tag == LevelTags.Gate ? -5 : 0 };
        using var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(1, 40f, what)));
        var canvas = w.player.canvas!.gameObject;
        Assert.True(canvas.activeSelf);
        w.TapToStart();
        Assert.True(w.RunUntil(() => w.player.isLost, 10f));
        // The label gets one more second after the loss before it has to be hidden.
        w.host.RunSeconds(1f);
        Assert.False(canvas.activeSelf);
    }

    [Fact]
    public void TheHeadCountFollowsTheCrowdThroughEveryKindOfRoadObject()
    {
        using var w = new RunWorld(RunLevels.Catalogue(RunLevels.EveryObject()));
        var seen = new List<int> { w.crowd.Count };
        Assert.Equal("8", w.player.txt_Count!.text);
        w.TapToStart();
        // The 70 seconds keep a run that neither arrives nor is lost from looping forever; the
        // checks after the loop then judge what was seen.
        while (!w.player.isArrived && !w.player.isLost && w.host.Time.time < 70f)
        {
            w.host.Tick();
            Assert.Equal(w.crowd.Count.ToString(), w.player.txt_Count.text);
            // Only changes are recorded, compared with the last entry, so a count that comes back
            // later is listed again. Six entries mean the starting 8 and at least five changes.
            if (seen[^1] != w.crowd.Count) seen.Add(w.crowd.Count);
        }
        // +5 at the first pair, a free soldier, -3, +10 and the prisoner all changed the count.
        Assert.Contains(13, seen);
        Assert.Contains(14, seen);
        Assert.Contains(11, seen);
        Assert.True(seen.Count >= 6, string.Join(",", seen));
    }
}
