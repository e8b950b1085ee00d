using Engine;
using Game.Content;
using Game.Content.Soldiers;

namespace Game.Tests.Levels;

public sealed class BrokenLevelFileTests : IDisposable
{
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "cm-assets-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { if (Directory.Exists(_assets)) Directory.Delete(_assets, true); }

    [Fact]
    public void TheGameLogsTheFileAndItsFaultAndLeavesTheBrokenLevelOut()
    {
        var shipped = Path.Combine(SoldierDataSource.FindAssetsDir()!, "levels");
        var levels = Path.Combine(_assets, "levels");
        Directory.CreateDirectory(levels);
        foreach (var f in Directory.GetFiles(shipped, "level_00*.json")) File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(levels, "level_003.json"), "{ \"level\": 3, ");

        using var fx = new GameFixture(prefsOnDisk: false);
        var data = RunScene.Catalogue(fx.host, _assets);

        var errors = fx.log.Messages(LogLevel.Error).ToList();
        Assert.Contains(errors, e => e.StartsWith("level_003.json: ", StringComparison.Ordinal));
        Assert.Equal(2, data.HighestLevel);
        Assert.False(data.Has(3));
    }
}
