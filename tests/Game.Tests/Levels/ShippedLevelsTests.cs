/*
 * Tests the design of the level files the game ships: what they contain, how difficulty grows, how
 * often keys open the lucky box and whether arenas line up with their roads. The level and soldier
 * catalogues are each loaded once, on first use, and shared by the tests, which only read them.
 * Levels() hands the levels out in number order, and the tests reduce them to counts, averages or
 * geometry from LevelRoute. A failure here usually calls for a look at the level data as well as
 * the code.
 */
using System.Numerics;
using Game.Content;
using Game.Content.Levels;
using Game.Core;
using Game.Data;
using Game.Content.Kinds;

namespace Game.Tests.Levels;

/// <summary>The level files the game ships: they load cleanly and are designed the way the game needs.</summary>
public class ShippedLevelsTests
{
    /// <summary>
    /// Static because the test framework makes a new instance of the class for each test. Lazy also
    /// keeps an exception from the load, so a failed load fails each test that asks for the value.
    /// </summary>
    private static readonly Lazy<LevelData> Shipped = new(() => LevelCatalogue.Load(LevelTestAssets.AssetsDir()));
    private static readonly Lazy<SoldierCatalogue> Soldiers = new(() => SoldierCatalogue.Load(LevelTestAssets.AssetsDir()));

    /// <summary>
    /// Index i holds level i + 1, which the tests on order and on the first level rely on. The list
    /// is new on each call, but the LevelFile objects in it are shared, so a test must not change
    /// them.
    /// </summary>
    private static List<LevelFile> Levels()
    {
        var data = Shipped.Value;
        var list = new List<LevelFile>();
        for (int i = 1; i <= data.HighestLevel; i++) list.Add(data.Levels[i]);
        return list;
    }

    [Fact]
    public void The_shipped_catalogue_loads_without_errors_and_has_at_least_30_levels()
    {
        var data = Shipped.Value;

        Assert.Empty(data.errors);
        Assert.True(data.HighestLevel >= 30, $"only {data.HighestLevel} levels");
        // Numbers must run from 1 without a gap; Levels() looks up each of them in turn.
        Assert.Equal(Enumerable.Range(1, data.HighestLevel), data.Levels.Keys.Order());
        // One level per file, so a file that was left out or that repeats a number shows up as a
        // difference.
        Assert.Equal(data.HighestLevel, Directory.GetFiles(Path.Combine(LevelTestAssets.AssetsDir(), "levels"), "*.json").Length);
    }

    // Names for what a player meets on the road; some tags come in two kinds (TNT plain and hidden).
    private static bool Has(LevelFile l, string kind) => kind switch
    {
        "lone gate" => l.objects.Any(o => o.tag == LevelTags.Gate && o.pair == null),
        "gate pair" => l.objects.Any(o => o.tag == LevelTags.Gate && o.pair != null),
        "gate that takes" => l.objects.Any(o => o.tag == LevelTags.Gate && o.value < 0),
        "TNT" => l.objects.Any(o => o.tag == LevelTags.Tnt && !o.hidden),
        "hidden TNT" => l.objects.Any(o => o.tag == LevelTags.Tnt && o.hidden),
        "free melee" => l.objects.Any(o => o.tag == LevelTags.Soldier && o.type == "Melee"),
        "free ranged" => l.objects.Any(o => o.tag == LevelTags.Soldier && o.type == "Range"),
        _ => l.CountOf(kind) > 0,
    };

    [Theory]
    [InlineData("lone gate")]
    [InlineData("gate pair")]
    [InlineData("gate that takes")]
    [InlineData(LevelTags.Trap)]
    [InlineData(LevelTags.Fall)]
    [InlineData("TNT")]
    [InlineData("hidden TNT")]
    [InlineData(LevelTags.Prisoner)]
    [InlineData(LevelTags.JumpPad)]
    [InlineData(LevelTags.RaisedRoad)]
    [InlineData(LevelTags.RoadCut)]
    [InlineData(LevelTags.Key)]
    [InlineData("free melee")]
    [InlineData("free ranged")]
    public void Every_road_object_kind_appears_in_several_levels(string kind)
    {
        // A level counts once, however many objects of the kind it holds. A name that Has does not
        // list is taken as a tag.
        int levels = Levels().Count(l => Has(l, kind));
        Assert.True(levels >= 3, $"{kind} appears in {levels} levels");
    }

    [Fact]
    public void Every_tag_a_file_may_use_is_used_by_the_shipped_levels()
    {
        var used = Levels().SelectMany(l => l.objects).Select(o => o.tag).ToHashSet();
        // Fails both when an allowed tag appears in no level and when a level uses one outside the
        // list.
        Assert.Equal(RoadKinds.Tags.Order(), used.Order());
    }

    /// <summary>
    /// A gate counts only when its value is negative, that is, when it takes soldiers. Jump pads
    /// and raised roads are not counted.
    /// </summary>
    private static int Hazards(LevelFile l) => l.objects.Count(o =>
        o.tag is LevelTags.Trap or LevelTags.Fall or LevelTags.Tnt or LevelTags.RoadCut or LevelTags.Prisoner
        || (o.tag == LevelTags.Gate && o.value < 0));

    /// <summary>
    /// Multiplies the group's total health by its total damage per second, so numbers weigh more
    /// than in a sum: one enemy of health 10 and damage 2 gives 20, two of them give 20 * 4 = 80.
    /// </summary>
    private static double EnemyPower(LevelFile l)
    {
        double h = 0, d = 0;
        foreach (var e in l.arena.enemies)
        {
            var s = Soldiers.Value.Get(e.SoldierKind(), e.level)!;
            h += s.health;
            d += s.DamagePerSecond();
        }
        return h * d;
    }

    /// <summary>
    /// Each name must have a case in Measure, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> Measures => new() { "hazards", "enemy levels", "enemy count", "enemy power", "road length" };

    private static double Measure(LevelFile l, string measure) => measure switch
    {
        "hazards" => Hazards(l),
        "enemy levels" => l.arena.enemies.Sum(e => e.level),
        "enemy count" => l.arena.enemies.Count,
        "enemy power" => EnemyPower(l),
        "road length" => LevelRoute.Of(l).Length,
        _ => throw new ArgumentException(measure),
    };

    [Theory]
    [MemberData(nameof(Measures))]
    public void Early_levels_are_gentler_than_later_ones(string measure)
    {
        var levels = Levels();
        // Whole division, with the remainder going to the last group: 32 levels split into 10, 10
        // and 12. Averages are compared, so a single level may be easier than the one before it.
        int third = levels.Count / 3;
        double early = levels.Take(third).Average(l => Measure(l, measure));
        double middle = levels.Skip(third).Take(third).Average(l => Measure(l, measure));
        double late = levels.Skip(2 * third).Average(l => Measure(l, measure));

        Assert.True(early < middle && middle < late, $"{measure}: early {early:0.##}, middle {middle:0.##}, late {late:0.##}");
    }

    [Fact]
    public void The_first_level_only_teaches_gates()
    {
        var first = Levels()[0];
        // Also rules out gates with a negative value, which the list of tags below would let
        // through.
        Assert.Equal(0, Hazards(first));
        Assert.All(first.objects, o => Assert.Contains(o.tag, new[] { LevelTags.Gate, LevelTags.Key, LevelTags.Soldier }));
        Assert.All(first.arena.enemies, e => Assert.Equal(1, e.level));
        float length = LevelRoute.Of(first).Length;
        Assert.InRange(length, 55f, 70f);
    }

    [Fact]
    public void The_longest_roads_reach_about_160_units()
    {
        // At least one road must reach 155, and none may be longer than 200.
        Assert.InRange(Levels().Max(l => LevelRoute.Of(l).Length), 155f, 200f);
    }

    [Fact]
    public void A_player_who_takes_every_key_opens_the_lucky_box_every_few_levels()
    {
        // Plays through the levels with every key taken. Starting lastBox at 0 makes the wait for
        // the first box count too.
        int held = 0, lastBox = 0, longestWait = 0, boxes = 0;
        foreach (var l in Levels())
        {
            held += l.CountOf(LevelTags.Key);
            if (held < 3) continue;
            longestWait = Math.Max(longestWait, l.level - lastBox);
            lastBox = l.level;
            // Opening the box empties the hand, so spare keys are not carried over: 2 held and 2
            // more give one box and leave 0.
            held = 0;
            boxes++;
        }
        Assert.True(longestWait <= 4, $"longest wait for the box: {longestWait} levels");
        Assert.True(boxes >= Levels().Count / 4, $"only {boxes} boxes");
    }

    [Fact]
    public void Every_soldier_a_level_names_exists_in_the_soldier_catalogue()
    {
        // Checked first, so that a fault in the soldier file is not mistaken for a level naming a
        // missing soldier.
        Assert.Empty(Soldiers.Value.errors);
        foreach (var l in Levels())
        {
            foreach (var e in l.arena.enemies)
                Assert.NotNull(Soldiers.Value.Get(e.SoldierKind(), e.level));
            foreach (var o in l.objects.Where(o => o.tag == LevelTags.Soldier))
                Assert.NotNull(Soldiers.Value.Get(o.SoldierKind(), o.level));
        }
    }

    [Fact]
    public void Enemies_reach_the_top_soldier_levels_by_the_end()
    {
        var levels = Levels();
        Assert.Equal(SoldierCatalogue.Levels, levels.Max(l => l.arena.enemies.Max(e => e.level)));
        Assert.Contains(levels, l => l.arena.enemies.Any(e => e.SoldierKind() == SoldierType.Range));
    }

    [Fact]
    public void Each_arena_lies_ahead_of_its_road_and_faces_along_it()
    {
        foreach (var l in Levels())
        {
            var route = LevelRoute.Of(l);
            var end = route.PositionAt(route.Length);
            var toArena = l.arena.origin.ToVector3() - end;
            // Both directions have length 1, so the dot product is the cosine of the angle between
            // them; above 0.9 means within about 26 degrees.
            Assert.True(Vector3.Dot(Vector3.Normalize(toArena), route.DirectionAt(route.Length)) > 0.9f, $"level {l.level}: arena not ahead of the road");
            // Brings the difference into -180 to 180 before taking its size, so that 350 counts as
            // 10: 350 + 540 = 890, 890 % 360 = 170, 170 - 180 = -10. Adding 540 keeps the value
            // positive, since % keeps the sign of a negative difference.
            float turn = MathF.Abs(((l.arena.yaw - route.YawAt(route.Length)) % 360f + 540f) % 360f - 180f);
            Assert.True(turn < 10f, $"level {l.level}: arena turned {turn:0}° from the road");
        }
    }
}
