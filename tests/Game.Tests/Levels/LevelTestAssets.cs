using Engine;
using Game.Content.Levels;
using Game.Data;

namespace Game.Tests.Levels;

/// <summary>Finds the shipped assets folder and writes small level fixtures to a temporary folder.</summary>
internal static class LevelTestAssets
{
    /// <summary>The repository's assets folder, found by walking up from the test binaries.</summary>
    public static string AssetsDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "levels")) && File.Exists(Path.Combine(candidate, SoldierCatalogue.FileName)))
                return candidate;
            dir = dir.Parent;
        }
        throw new DirectoryNotFoundException("assets folder not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// A small level that passes the validator: a 60-unit road with one bend, a gate, a key and one
    /// enemy. Tests break one thing in it and expect exactly that fault.
    /// </summary>
    public static LevelFile ValidLevel(int number = 1)
    {
        var level = new LevelFile
        {
            level = number,
            name = "Fixture " + number,
            theme = "meadow",
            crowdStart = 5,
            roadHalfWidth = 3f,
        };
        level.roads.Add(new LevelRoad
        {
            waypoints = { new LevelPoint(0, 0, 0), new LevelPoint(0, 0, 20), new LevelPoint(5, 0, 40), new LevelPoint(5, 0, 60) },
        });
        level.objects.Add(new LevelObject { tag = LevelTags.Gate, at = 10, side = -1.2f, value = 5 });
        level.objects.Add(new LevelObject { tag = LevelTags.Key, at = 30, side = 1f });
        level.arena.origin = new LevelPoint(5, 0, 68);
        for (int y = 2; y >= 0; y--)
            for (int x = 0; x < 5; x++)
                level.arena.anchors.Add(new ArenaAnchor { x = x, y = y, pos = new LevelPoint(-2.8f + 1.4f * x, 0, -4.6f + 1.4f * y) });
        level.arena.enemies.Add(new LevelEnemy { type = "Melee", level = 1, pos = new LevelPoint(0, 0, 3) });
        return level;
    }

    public static string ToJson(LevelFile level) => JsonFields.ToJson(level);
}
