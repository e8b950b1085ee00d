/*
 * Checks how the game copes with level files that cannot be read and with levels missing from the
 * catalogue. The file tests copy shipped levels into a temporary assets folder, damage one and
 * load the folder through RunScene, reading the faults from the fixture's log. A catalogue is kept
 * between hosts, so a second fixture on the same folder must get the same object and log nothing.
 * The player test skips the files and removes a level from a catalogue built in memory.
 */
using Engine;
using Game.Content;
using Game.Content.Soldiers;
using Game.Core;
using Game.Tests.Run;

namespace Game.Tests.Levels;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters because they share static
/// state such as DataManager.ins.
/// </summary>
[Collection("GameContext")]
public sealed class BrokenLevelFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder. A shared name
    /// could bring back a catalogue already loaded by another test.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "cm-assets-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Directory.Delete throws on a missing folder, and a test that never calls CopyShipped has
    /// none.
    /// </summary>
    public void Dispose() { if (Directory.Exists(_assets)) Directory.Delete(_assets, true); }

    /// <summary>
    /// Copies the matching shipped levels so that tests can damage them without touching the real
    /// ones, and returns the new folder. File.Copy refuses to overwrite, so a second call with an
    /// overlapping pattern would throw.
    /// </summary>
    private string CopyShipped(string pattern)
    {
        var shipped = Path.Combine(SoldierDataSource.FindAssetsDir()!, "levels");
        var levels = Path.Combine(_assets, "levels");
        Directory.CreateDirectory(levels);
        foreach (var f in Directory.GetFiles(shipped, pattern)) File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
        return levels;
    }

    [Fact]
    public void TheGameLogsTheFileAndItsFaultOnceAndLeavesOnlyTheBrokenLevelOut()
    {
        var levels = CopyShipped("level_00*.json");
        // Replaces the copied level 3 with JSON that breaks off after a comma, so it cannot be
        // parsed.
        File.WriteAllText(Path.Combine(levels, "level_003.json"), "{ \"level\": 3, ");

        using var fx = new GameFixture(prefsOnDisk: false);
        var data = RunScene.Catalogue(fx.host, _assets);

        var errors = fx.log.Messages(LogLevel.Error).ToList();
        Assert.Contains(errors, e => e.StartsWith("level_003.json: ", StringComparison.Ordinal));
        // The gap stays open: with level 3 gone the highest number is still 9 while only eight
        // levels remain, so the count cannot stand in for the highest level.
        Assert.Equal(9, data.HighestLevel);
        Assert.False(data.Has(3));
        Assert.Equal(8, data.Levels.Count);
        Assert.Null(RunScene.NoPlayableLevel(fx.host, _assets));

        // Every later load of the main scene finds the catalogue already checked.
        using var again = new GameFixture(prefsOnDisk: false);
        Assert.Same(data, RunScene.Catalogue(again.host, _assets));
        // Each fixture has its own log, so an empty one here means the fault was not reported
        // again.
        Assert.Empty(again.log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ACatalogueReadAheadHasItsFaultsLoggedOnceByTheFirstHostThatAsks()
    {
        var levels = CopyShipped("level_00*.json");
        File.WriteAllText(Path.Combine(levels, "level_004.json"), "{ \"level\": 4, ");

        // No host is involved yet, so the fault has to be kept until one asks for the catalogue.
        // Preparing twice must not double the message.
        RunScene.PrepareCatalogue(_assets);
        RunScene.PrepareCatalogue(_assets);

        using var fx = new GameFixture(prefsOnDisk: false);
        var data = RunScene.Catalogue(fx.host, _assets);
        Assert.Single(fx.log.Messages(LogLevel.Error), e => e.StartsWith("level_004.json: ", StringComparison.Ordinal));
        Assert.False(data.Has(4));

        using var again = new GameFixture(prefsOnDisk: false);
        Assert.Same(data, RunScene.Catalogue(again.host, _assets));
        Assert.Empty(again.log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// From 3 the choice falls to 2. Below 1 there is nothing, so the search goes upwards and also
    /// ends at 2.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(1, 2)]
    public void APlayerWhoseLevelIsBrokenPlaysTheNearestValidLevelBelowIt(int broken, int played)
    {
        var catalogue = RunLevels.Numbered(5);
        catalogue.Levels.Remove(broken);
        using var w = new RunWorld(catalogue, savedLevel: broken);

        Assert.Equal(played, w.levelManager.currentLevel!.level);
        Assert.Equal(broken, DataManager.ins.gameSave.level);
        Assert.NotEmpty(w.crowd);
        Assert.Contains(w.fx.log.Messages(LogLevel.Error), e => e.Contains($"Level {broken} cannot be played", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithNoValidLevelTheGameSaysSoInOneLine(bool anyFiles)
    {
        var levels = CopyShipped("level_00[12].json");
        if (anyFiles)
            foreach (var f in Directory.GetFiles(levels)) File.WriteAllText(f, "{ \"level\": 1 }");
        else
            foreach (var f in Directory.GetFiles(levels)) File.Delete(f);

        using var fx = new GameFixture(prefsOnDisk: false);
        var problem = RunScene.NoPlayableLevel(fx.host, _assets);

        Assert.NotNull(problem);
        // The message has to name the levels folder, so the reader learns where the game looked.
        Assert.Contains(Path.Combine(_assets, "levels"), problem);
        Assert.DoesNotContain('\n', problem);
    }
}
