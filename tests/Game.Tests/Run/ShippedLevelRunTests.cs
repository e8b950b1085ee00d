/*
 * Plays shipped levels 1 and 2 from the tap to the arena without steering. A RunWorld loads the
 * level from the saved number, the test wraps the player's setupBattle callback to see the crowd
 * as it is handed over, and then frames run until the player has arrived. The crowd, the level
 * state, the sound, the camera and the error log are checked at the end.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Flow;
using Game.Run;
using Game.Tests.Core;

namespace Game.Tests.Run;

[Collection("GameContext")]
public class ShippedLevelRunTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AShippedLevelIsRunFromStartToTheArenaWithTheCrowdGoingStraight(int number)
    {
        using var w = new RunWorld(savedLevel: number);
        Assert.Equal(number, w.levelManager.currentLevel!.level);
        int start = w.crowd.Count;
        Assert.Equal(w.levelManager.currentLevel.crowdStart, start);
        var lockedAtHandOver = new List<SoldierState>();
        var arenaSetup = w.player.setupBattle;
        w.player.setupBattle = list =>
        {
            // The states are copied before the arena's own handler is called, since that handler
            // may change them.
            lockedAtHandOver.AddRange(list.Select(s => s.stateE));
            arenaSetup?.Invoke(list);
        };
        w.TapToStart();
        float duration = w.player.tweener!.Duration;
        // The run moves at a steady speed, so its time is length divided by speed; the wait below
        // allows one second more.
        Assert.Equal(w.player.runLength / w.player.moveSpd, duration, 3);
        Assert.True(w.RunUntil(() => w.player.isArrived, duration + 1f), "the crowd did not reach the arena");
        Assert.False(w.player.isLost);
        Assert.Equal(LevelState.ArenaMode, w.levelManager.levelState);
        Assert.True(w.crowd.Count > start, $"the gates of level {number} should have grown the crowd of {start}, it has {w.crowd.Count}");
        Assert.Equal(w.crowd.Count, lockedAtHandOver.Count);
        Assert.All(lockedAtHandOver, s => Assert.Equal(SoldierState.Lock, s));
        Assert.Contains(SoundEffect.Ready, w.sounds);
        Assert.False(w.player.canvas!.gameObject.activeSelf);
        var cam = w.host.MainCamera!.transform;
        Assert.Same(w.levelManager.currentLevel.arena, cam.parent);
        // The camera is attached to the arena on arrival but needs a moment to reach its target.
        w.host.RunSeconds(0.6f);
        // The view settles behind and above the grid, framed for the window.
        Assert.Equal(cam.gameObject.GetComponent<ArenaCamera>()!.target, cam.localPosition);
        Assert.True(cam.localPosition.Y > 0f && cam.localPosition.Z < 0f, $"arena view from {cam.localPosition}");
        Assert.Equal(47.222f, cam.localEulerAngles.X, 2);
        Assert.Empty(w.fx.log.Messages(LogLevel.Error));
    }
}
