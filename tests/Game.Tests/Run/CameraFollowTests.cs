/*
 * Checks the camera that trails the crowd on a straight road: how far it moves in a frame, where
 * its goal lies, and what it does once the crowd is gone. Each test starts a run in a RunWorld,
 * lets it settle, and compares the main camera with cameraFollow.Goal.
 */
using System.Numerics;
using Game.Tests.Core;

namespace Game.Tests.Run;

[Collection("GameContext")]
public class CameraFollowTests
{
    /// <summary>
    /// The share is twice the frame time, capped at 1: a frame of 0.25 s covers half the way, and
    /// one of 1 s lands on the goal without overshooting.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 2f / 60f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    public void EachFrameTheCameraCoversItsShareOfTheWayToItsGoal(float frame, float share)
    {
        using var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(3, 200f)));
        // Raised so that the longest frame, 1 s, is not cut short.
        w.host.Time.maximumDeltaTime = 2f;
        w.TapToStart();
        w.host.RunSeconds(1f);
        ((Engine.ManualClock)w.host.Clock).frameStep = frame;
        var cam = w.host.MainCamera!.transform;
        var before = cam.position;
        w.host.Tick();
        // Read after the Tick, because the crowd moves during the frame and the camera heads for
        // its new place.
        var goal = w.cameraFollow.Goal(w.player);
        Assert.True(Vector3.Distance(before + (goal - before) * share, cam.position) < 1e-3f, $"{before} → {cam.position}, goal {goal}");
    }

    [Fact]
    public void BehindACrowdHeadingAlongZTheCameraAimsItsLengthBackAndItsHeightUp()
    {
        using var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(3, 200f)));
        w.TapToStart();
        w.host.RunSeconds(2f);
        var f = w.cameraFollow;
        var goal = f.Goal(w.player);
        Assert.Equal(f.centerpoint.X, goal.X, 3);
        Assert.Equal(f.centerpoint.Y + f.posOffset.Y, goal.Y, 3);
        // The whole length of posOffset goes into the distance back, not just its Z part; the
        // height is added on top.
        Assert.Equal(f.centerpoint.Z - f.posOffset.Length(), goal.Z, 3);
        Assert.Equal(f.posOffset.Length(), f.followDistance, 4);
    }

    [Fact]
    public void AfterTheLastRunnerTheCameraEasesTowardsTheLastCentre()
    {
        using var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(2, 200f)));
        w.TapToStart();
        w.host.RunSeconds(1f);
        // Removes both runners, leaving the crowd empty.
        w.player.RemoveSoldier(2);
        var centre = w.cameraFollow.centerpoint;
        var cam = w.host.MainCamera!.transform;
        float gap = Vector3.Distance(cam.position, w.cameraFollow.Goal(w.player));
        w.host.RunSeconds(1f);
        Assert.Equal(centre, w.cameraFollow.centerpoint);
        Assert.True(Vector3.Distance(cam.position, w.cameraFollow.Goal(w.player)) < gap * 0.5f);
        // An empty crowd updates neither the centre nor this count, so both keep their last
        // values.
        Assert.Equal(2, w.cameraFollow.lastCount);
    }
}
