/*
 * Plays each shipped level in a RunWorld with an AutoplayBot added, until the player has arrived
 * or lost, then requires an arrival with runners left.
 */
using Game.Flow;
using Xunit.Abstractions;

namespace Game.Tests.Run;

/// <summary>The autoplay bot, steering for the good gates, brings a crowd through the road of every shipped level.</summary>
[Collection("GameContext")]
public class BotRoadTests(ITestOutputHelper output)
{
    /// <summary>
    /// The level numbers run from 1 to the catalogue's highest, so a newly shipped level gets its
    /// own case without a change here.
    /// </summary>
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        int n = Game.Content.Levels.LevelCatalogue.Load(Game.Tests.Levels.LevelTestAssets.AssetsDir()).HighestLevel;
        for (int i = 1; i <= n; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void TheBotPassesTheRoadWithAtLeastOneRunner(int level)
    {
        using var w = new RunWorld(savedLevel: level);
        w.host.CreateObject("AutoplayBot").AddComponent<AutoplayBot>();
        // The limit of 200 stops a run that never ends from hanging the test.
        Assert.True(w.RunUntil(() => w.player.isArrived || w.player.isLost, 200f), "the run neither ended nor was lost");
        output.WriteLine($"BOTROAD level {level}: {(w.player.isArrived ? "arrived" : "lost")} with {w.crowd.Count}");
        Assert.True(w.player.isArrived, $"level {level}: the crowd was lost on the road");
        Assert.NotEmpty(w.crowd);
    }
}
