/*
 * Checks how the level manager picks a level from the catalogue, reports its start, counts play
 * time and switches state. Each test builds its own RunWorld, whose constructor sets the
 * catalogue, the saved level and the developer level and then ticks once, so a level is already in
 * place when the test body begins. Tests that call InitLevel themselves therefore replace that
 * level within the same scene.
 */
using Engine;
using Game.Core;
using Game.Flow;
using Game.Tests.Core;

namespace Game.Tests.Run;

[Collection("GameContext")]
public class LevelManagerTests
{
    /// <summary>
    /// A developer level of -1 means none is set. With 30 levels, saved 31 plays 30 and stays 31 in
    /// the save; developer 99 plays 30 and writes 30 over the saved 5; developer 12 exists, so it
    /// is played and the save keeps 5.
    /// </summary>
    [Theory]
    [InlineData(7, -1, 7, 7)]
    [InlineData(31, -1, 30, 31)]
    [InlineData(5, 99, 30, 30)]
    [InlineData(5, 12, 12, 5)]
    public void TheLevelPlayedAndTheSavedLevelFollowTheCatalogue(int saved, int developer, int played, int savedAfter)
    {
        using var w = new RunWorld(RunLevels.Numbered(30), savedLevel: saved, developerLevel: developer);
        Assert.Equal(played, w.levelManager.currentLevel!.level);
        Assert.Equal(savedAfter, DataManager.ins.gameSave.level);
        bool missing = played != (developer == -1 ? saved : developer);
        Assert.Equal(missing, w.fx.log.Messages(LogLevel.Error).Contains("Khong co level nay` !, gen level cao nhat"));
        Assert.Same(w.levelManager.map, w.levelManager.currentLevel.transform.parent);
        Assert.Equal(3, w.crowd.Count);
    }

    [Fact]
    public void TheRoadAndItsSceneryAreStaticAndWhatMovesIsNot()
    {
        using var w = new RunWorld(RunLevels.Numbered(3));
        var level = w.levelManager.currentLevel!.transform;
        foreach (var part in new[] { "Track", "Scenery" })
        {
            var renderers = level.Find(part)!.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            // Assert.All passes on an empty list, so the search must be shown to have found
            // something.
            Assert.NotEmpty(renderers);
            Assert.All(renderers, r => Assert.True(r.isStatic, $"{part}/{r.gameObject.name} is not static"));
        }
        var moving = level.Find("RoadObjects")!.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Concat(w.player.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        Assert.All(moving, r => Assert.False(r.isStatic, $"{r.gameObject.name} is static"));
    }

    [Fact]
    public void TheStartIsReportedWithTheRetryCountThatThenGoesUp()
    {
        using var w = new RunWorld(RunLevels.Numbered(3));
        var save = DataManager.ins.gameSave;
        Assert.Equal(1, save.TrackRetryCurrentLevel);
        var reports = new List<string>();
        // Subscribed after the constructor made the first level, so only the InitLevel call below
        // is recorded.
        w.levelManager.CheckPointStarted += n => reports.Add("checkpoint " + n);
        w.levelManager.LevelStarted += (id, retry) => reports.Add("start " + id + " " + retry);
        // Set apart from the level number on purpose: the reports carry this 4, not the 2 given to
        // InitLevel.
        save.allLevelWin = 4;
        save.TrackRetryCurrentLevel = 2;
        w.levelManager.InitLevel(2);
        Assert.Equal(new[] { "checkpoint 4", "start 4 2" }, reports);
        Assert.Equal(3, save.TrackRetryCurrentLevel);
        Assert.Equal(2, w.levelManager.currentLevel!.level);
        // Gives the replaced level a frame to leave the scene before levels are counted.
        w.host.Tick();
        Assert.Single(w.host.FindObjectsOfType<Level>());
    }

    [Fact]
    public void PlayTimeCountsWholeSecondsAndKeepsCountingAfterTheRun()
    {
        using var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(3, 30f)));
        w.host.RunSeconds(2.5f);
        // Half a second past the whole one, so a frame more or less cannot change the count.
        Assert.Equal(2, w.levelManager.currentTimePlay);
        w.TapToStart();
        Assert.True(w.RunUntil(() => w.levelManager.levelState == LevelState.ArenaMode, 15f));
        int atArrival = w.levelManager.currentTimePlay;
        w.host.RunSeconds(3f);
        Assert.Equal(atArrival + 3, w.levelManager.currentTimePlay);
        Assert.True(w.levelManager.isCounting);
    }

    [Fact]
    public void ALevelMadeAgainKeepsOnePlayTimeCounter()
    {
        using var w = new RunWorld(RunLevels.Numbered(3));
        w.levelManager.InitLevel(2);
        int before = w.levelManager.currentTimePlay;
        w.host.RunSeconds(2.5f);
        // A second counter left running would add about 4 here instead of 2.
        Assert.Equal(before + 2, w.levelManager.currentTimePlay);
    }

    /// <summary>
    /// A counter losing one 1/60 s frame per second would need 61 frames a count, giving 24 after
    /// 25.3 s and 59 after 60.5 s, so both rows would catch it.
    /// </summary>
    [Theory]
    [InlineData(25.3f, 25)]
    [InlineData(60.5f, 60)]
    public void PlayTimeIsTheWholeSecondsPlayed(float seconds, int counted)
    {
        using var w = new RunWorld(RunLevels.Numbered(3));
        w.levelManager.InitLevel(2);
        int before = w.levelManager.currentTimePlay;
        w.host.RunSeconds(seconds);
        Assert.Equal(before + counted, w.levelManager.currentTimePlay);
    }

    [Fact]
    public void SwitchingTheLevelStateRunsTheEnterActionAfterTheStateIsSet()
    {
        using var w = new RunWorld(RunLevels.Numbered(1));
        LevelState seen = LevelState.HomeScreen;
        // Reads the state when the action runs; called too early, it would still see the old one.
        w.levelManager.SwitchStateLevel(LevelState.ArenaMode, () => seen = w.levelManager.levelState);
        Assert.Equal(LevelState.ArenaMode, seen);
        w.levelManager.SwitchStateLevel(LevelState.RunMode, null);
        Assert.Equal(LevelState.RunMode, w.levelManager.levelState);
    }
}
