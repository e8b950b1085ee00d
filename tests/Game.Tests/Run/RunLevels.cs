using Game.Content.Levels;
using Game.Data;

namespace Game.Tests.Run;

/// <summary>Small levels for the run tests: a straight road along +z with the objects a test needs.</summary>
internal static class RunLevels
{
    /// <summary>A straight road of <paramref name="length"/> units from the origin along +z, and an arena after it.</summary>
    public static LevelFile Straight(int crowd, params LevelObject[] objects) => Straight(crowd, 80f, objects);

    public static LevelFile Straight(int crowd, float length, params LevelObject[] objects)
    {
        var level = new LevelFile { level = 1, name = "Run test", theme = "meadow", crowdStart = crowd, roadHalfWidth = 3f };
        var road = new LevelRoad();
        for (float z = 0; z <= length + 0.01f; z += 10f) road.waypoints.Add(new LevelPoint(0, 0, z));
        level.roads.Add(road);
        level.objects.AddRange(objects);
        level.arena.origin = new LevelPoint(0, 0, length + 8f);
        for (int y = 2; y >= 0; y--)
            for (int x = 0; x < 5; x++)
                level.arena.anchors.Add(new ArenaAnchor { x = x, y = y, pos = new LevelPoint(-2.8f + 1.4f * x, 0, -4.6f + 1.4f * y) });
        level.arena.enemies.Add(new LevelEnemy { type = "Melee", level = 1, pos = new LevelPoint(0, 0, 3) });
        LevelValidator.ResolveDefaults(level);
        return level;
    }

    /// <summary>A catalogue holding <paramref name="levels"/> under their numbers.</summary>
    public static LevelData Catalogue(params LevelFile[] levels)
    {
        var data = new LevelData();
        foreach (var l in levels) data.Levels[l.level] = l;
        return data;
    }

    /// <summary>A catalogue of levels 1 to <paramref name="count"/>, all alike but for their numbers.</summary>
    public static LevelData Numbered(int count)
    {
        var data = new LevelData();
        for (int i = 1; i <= count; i++)
        {
            var l = Straight(3);
            l.level = i;
            data.Levels[i] = l;
        }
        return data;
    }

    /// <summary>One level holding an object of every tag the road knows, spread along a long road.</summary>
    public static LevelFile EveryObject() => Straight(8, 150f,
        new LevelObject { tag = LevelTags.Gate, at = 8, side = -1.5f, value = 5, pair = "a" },
        new LevelObject { tag = LevelTags.Gate, at = 8, side = 1.5f, value = -2, pair = "a" },
        new LevelObject { tag = LevelTags.Soldier, at = 16, side = 0f, type = "Melee", level = 2 },
        new LevelObject { tag = LevelTags.Key, at = 20, side = 0f },
        new LevelObject { tag = LevelTags.JumpPad, at = 26, side = 0f, width = 5f },
        new LevelObject { tag = LevelTags.Trap, at = 36, side = 2.2f },
        new LevelObject { tag = LevelTags.Gate, at = 44, side = 0f, value = -3, width = 6f },
        new LevelObject { tag = LevelTags.Tnt, at = 54, side = 0f, hidden = true, revealAt = 50, radius = 1.2f },
        new LevelObject { tag = LevelTags.Gate, at = 62, side = 0f, value = 10, width = 6f },
        new LevelObject { tag = LevelTags.RoadCut, at = 72, revealAt = 68, bridgeWidth = 5f },
        new LevelObject { tag = LevelTags.RaisedRoad, at = 84, length = 16, height = 2f },
        new LevelObject { tag = LevelTags.Fall, at = 108, side = -2.4f, width = 1.2f },
        new LevelObject { tag = LevelTags.Prisoner, at = 118, side = 0f },
        new LevelObject { tag = LevelTags.Tnt, at = 128, side = 0f, radius = 1.0f });
}
