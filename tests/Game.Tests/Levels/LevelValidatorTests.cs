/*
 * Checks that a faulty level file is refused with messages naming the file and the fault, and that
 * a sound one loads with its default sizes filled in. Tests of level content start from the valid
 * fixture in LevelTestAssets, change it, and then either call LevelValidator directly or write
 * JSON to a temporary folder and load it through LevelCatalogue. ValidLevel builds a new level on
 * each call, so an edit cannot carry over into another test. Breaks holds the edits by name, and a
 * reflection test keeps that table in step with the theory's rows. The second class checks that
 * floods of faults stay a short list.
 */
using Game.Content;
using Game.Content.Levels;
using Game.Data;
using Game.Content.Kinds;

namespace Game.Tests.Levels;

public class LevelValidatorTests
{
    /// <summary>
    /// Errors are expected to start with this name and a colon, and the number in it agrees with
    /// the fixture's default level number, 1.
    /// </summary>
    private const string File1 = "level_001.json";

    /// <summary>
    /// Sets only the tag and position. Width, length and the rest stay unset, so a fault seen in
    /// the result comes from the placement or the tag, not from a size given here.
    /// </summary>
    private static LevelObject Obj(string tag, float at, float side = 0f) => new() { tag = tag, at = at, side = side };

    /// <summary>
    /// Appends after the fixture's gate (index 0) and key (index 1). Messages count from 1, so the
    /// first object added here is reported as "object 3" and the next as "object 4".
    /// </summary>
    private static void Add(LevelFile l, LevelObject o) => l.objects.Add(o);

    // One fault per case, put into the valid fixture; the key is the case's name in the table below.
    private static readonly Dictionary<string, Action<LevelFile>> Breaks = new()
    {
        ["level zero"] = l => l.level = 0,
        ["empty name"] = l => l.name = " ",
        ["unknown theme"] = l => l.theme = "swamp",
        ["no crowd"] = l => l.crowdStart = 0,
        ["road narrower than the band"] = l => l.roadHalfWidth = 2f,
        ["no roads"] = l => l.roads.Clear(),
        ["road of one waypoint"] = l => l.roads.Add(new LevelRoad { waypoints = { new LevelPoint(5, 0, 70) } }),
        ["repeated waypoint"] = l => l.roads[0].waypoints.Insert(2, new LevelPoint(0, 0, 20)),
        ["sharp turn"] = l => l.roads[0].waypoints[3] = new LevelPoint(25, 0, 35),
        ["short road"] = l =>
        {
            l.roads[0].waypoints = new() { new LevelPoint(0, 0, 0), new LevelPoint(0, 0, 20) };
            // The key at 30 would lie beyond a road that now ends at 20 and would add a fault of
            // its own.
            l.objects.RemoveAt(1);
            // Keeps the arena 8 units past the road's end, as in the fixture (68 against 60), so
            // the distance to the arena stays acceptable.
            l.arena.origin = new LevelPoint(0, 0, 28);
        },
        ["unknown tag"] = l => Add(l, Obj("Spikes", 40)),
        ["builder-only tag"] = l => Add(l, Obj(LevelTags.RampUpTrigger, 40)),
        ["lone gate of a pair"] = l => l.objects[0].pair = "p",
        ["three gates in a pair"] = l =>
        {
            l.objects[0].pair = "p";
            // Three gates 1.4 wide at -1.6, 0 and 1.6 cover -2.3 to -0.9, -0.7 to 0.7 and 0.9 to
            // 2.3. They fit the road's half width of 3 without touching, which leaves their number
            // as the fault. At the default width of 2.6 they would overlap.
            l.objects[0].side = -1.6f;
            l.objects[0].width = 1.4f;
            Add(l, new LevelObject { tag = LevelTags.Gate, at = 10, side = 0f, width = 1.4f, value = 3, pair = "p" });
            Add(l, new LevelObject { tag = LevelTags.Gate, at = 10, side = 1.6f, width = 1.4f, value = -3, pair = "p" });
        },
        ["pair at two distances"] = l =>
        {
            l.objects[0].pair = "p";
            // Sharing the name "p" makes these two gates a pair, and only the distances, 10 and
            // 14, disagree.
            Add(l, new LevelObject { tag = LevelTags.Gate, at = 14, side = 1.4f, value = -3, pair = "p" });
        },
        ["gate value too big"] = l => l.objects[0].value = 500,
        ["beyond the road"] = l => Add(l, Obj(LevelTags.Trap, 80)),
        ["in the start area"] = l => Add(l, Obj(LevelTags.Trap, 2)),
        ["sticks out of the road"] = l => Add(l, Obj(LevelTags.Trap, 40, 2.8f)),
        ["key out of reach"] = l =>
        {
            // The road must be widened first: a key 0.8 wide at side 4.5 reaches out to 4.9, which
            // fits a half width of 5 but would stick out of the fixture's 3 and give a different
            // fault.
            l.roadHalfWidth = 5f;
            l.objects[1].side = 4.5f;
        },
        ["field a tag does not use"] = l => Add(l, new LevelObject { tag = LevelTags.Trap, at = 40, value = 5 }),
        ["negative size"] = l => Add(l, new LevelObject { tag = LevelTags.Trap, at = 40, width = -1f }),
        ["hidden TNT without reveal"] = l => Add(l, new LevelObject { tag = LevelTags.Tnt, at = 40, hidden = true }),
        ["reveal on plain TNT"] = l => Add(l, new LevelObject { tag = LevelTags.Tnt, at = 40, revealAt = 35 }),
        ["TNT without blast"] = l => Add(l, new LevelObject { tag = LevelTags.Tnt, at = 40, radius = -1f }),
        ["cut revealed after it"] = l => Add(l, new LevelObject { tag = LevelTags.RoadCut, at = 40, revealAt = 41 }),
        ["cut off the centre"] = l => Add(l, new LevelObject { tag = LevelTags.RoadCut, at = 40, side = 1f, revealAt = 35 }),
        ["cut bridge too narrow"] = l => Add(l, new LevelObject { tag = LevelTags.RoadCut, at = 40, revealAt = 35, bridgeWidth = 0.5f }),
        ["raised road too short"] = l => Add(l, new LevelObject { tag = LevelTags.RaisedRoad, at = 40, length = 3f }),
        ["raised road too high"] = l => Add(l, new LevelObject { tag = LevelTags.RaisedRoad, at = 40, length = 10f, height = 9f }),
        ["hole on a raised road"] = l =>
        {
            Add(l, new LevelObject { tag = LevelTags.RaisedRoad, at = 36, length = 12f });
            // The hole is 4 units from the raised road's position of 36, so it falls within that
            // road's 12-unit stretch.
            Add(l, new LevelObject { tag = LevelTags.Fall, at = 40, side = 2f, width = 1f });
        },
        ["objects overlap"] = l => Add(l, Obj(LevelTags.Trap, 9.5f, -1f)),
        ["trap where a jump lands"] = l =>
        {
            // The pad takes number 3, which is why the expected message calls the trap object 4.
            Add(l, Obj(LevelTags.JumpPad, 20));
            Add(l, Obj(LevelTags.Trap, 22, -1.5f));
        },
        ["too many keys"] = l =>
        {
            // With the fixture's own key these make four, one over the limit. They stand 4 units
            // apart so that they do not overlap as well.
            Add(l, Obj(LevelTags.Key, 34));
            Add(l, Obj(LevelTags.Key, 38));
            Add(l, Obj(LevelTags.Key, 42));
        },
        ["free soldier of unknown type"] = l => Add(l, new LevelObject { tag = LevelTags.Soldier, at = 40, type = "Archer", level = 1 }),
        ["free soldier without level"] = l => Add(l, new LevelObject { tag = LevelTags.Soldier, at = 40, type = "Melee" }),
        ["fourteen anchors"] = l => l.arena.anchors.RemoveAt(14),
        ["two anchors for a cell"] = l => { l.arena.anchors[0].x = 1; l.arena.anchors[0].y = 2; },
        ["anchor outside the grid"] = l => l.arena.anchors[4].x = 5,
        ["anchors on top of each other"] = l => l.arena.anchors[1].pos = new LevelPoint(-2.6f, 0, -1.8f),
        ["no enemies"] = l => l.arena.enemies.Clear(),
        ["enemy level ten"] = l => l.arena.enemies[0].level = 10,
        ["enemy of unknown type"] = l => l.arena.enemies[0].type = "Knight",
        ["enemy on the grid"] = l => l.arena.enemies[0].pos = new LevelPoint(0, 0, -1.6f),
        ["enemies stacked"] = l => l.arena.enemies.Add(new LevelEnemy { type = "Range", level = 1, pos = new LevelPoint(0.2f, 0, 3) }),
        ["too many enemies"] = l =>
        {
            // Adds 20 to the fixture's one enemy, giving 21. They stand in rows of five, 2 units
            // apart, so none are stacked: i = 7 gives x = -4 + 2 * 2 = 0 and z = 5 + 1 * 2 = 7.
            // The first row, at z = 5, also keeps clear of the fixture's enemy at z = 3.
            for (int i = 0; i < 20; i++)
                l.arena.enemies.Add(new LevelEnemy { type = "Melee", level = 1, pos = new LevelPoint(-4 + (i % 5) * 2, 0, 5 + (i / 5) * 2) });
        },
        ["arena far from the road"] = l => l.arena.origin = new LevelPoint(5, 0, 120),
        ["negative stand height"] = l => l.arena.heightAdd = -1f,
    };

    /// <summary>
    /// Each row pairs a key of Breaks with a piece of the message it must cause. The piece may be
    /// partial, since it is searched for inside the error. Objects, roads, waypoints, anchors and
    /// enemies are numbered from 1 in messages, while grid cells are given by their own x and y
    /// from 0: anchors[4] is "anchor 5", and setting its x to 5 gives "cell (5, 2)".
    /// </summary>
    [Theory]
    [InlineData("level zero", "level number must be 1 or more (got 0)")]
    [InlineData("empty name", "name is empty")]
    [InlineData("unknown theme", "unknown theme 'swamp'")]
    [InlineData("no crowd", "crowdStart must be 1 to 50 (got 0)")]
    [InlineData("road narrower than the band", "roadHalfWidth 2 outside 2.8 to 6")]
    [InlineData("no roads", "no roads")]
    [InlineData("road of one waypoint", "road 2 has 1 waypoint (at least 2)")]
    [InlineData("repeated waypoint", "road 1 waypoint 3 repeats the point before it")]
    [InlineData("sharp turn", "road turns")]
    [InlineData("short road", "road is 20 units long (at least 30)")]
    [InlineData("unknown tag", "object 3 (Spikes at 40): unknown tag 'Spikes'")]
    [InlineData("builder-only tag", "unknown tag 'TriggerJumpHigh'")]
    [InlineData("lone gate of a pair", "gate pair 'p' is incomplete")]
    [InlineData("three gates in a pair", "gate pair 'p' has 3 gates")]
    [InlineData("pair at two distances", "gate pair 'p': its gates stand at different distances (10 and 14)")]
    [InlineData("gate value too big", "gate value 500 outside")]
    [InlineData("beyond the road", "object 3 (Trap at 80): placed beyond the road's end")]
    [InlineData("in the start area", "object 3 (Trap at 2): stands in the crowd's start area")]
    [InlineData("sticks out of the road", "object 3 (Trap at 40): sticks out of the road")]
    [InlineData("key out of reach", "object 2 (Key at 30): out of the crowd's reach")]
    [InlineData("field a tag does not use", "object 3 (Trap at 40): 'value' is not used by Trap")]
    [InlineData("negative size", "width and length must not be negative")]
    [InlineData("hidden TNT without reveal", "hidden TNT needs revealAt")]
    [InlineData("reveal on plain TNT", "revealAt is only for hidden TNT")]
    [InlineData("TNT without blast", "blast radius must be more than 0")]
    [InlineData("cut revealed after it", "object 3 (Duong_Cut at 40): revealAt 41 must lie between")]
    [InlineData("cut off the centre", "spans the whole road, so side must be 0")]
    [InlineData("cut bridge too narrow", "bridgeWidth 0.5 outside")]
    [InlineData("raised road too short", "a raised road needs a length of at least 6")]
    [InlineData("raised road too high", "height 9 outside 0.5 to 4")]
    [InlineData("hole on a raised road", "a raised road cannot share its stretch with a hole")]
    [InlineData("objects overlap", "object 1 (Gate at 10) and object 3 (Trap at 9.5) overlap")]
    [InlineData("trap where a jump lands", "object 4 (Trap at 22): lies where runners come down from the jump pad at 20")]
    [InlineData("too many keys", "4 keys (at most 3)")]
    [InlineData("free soldier of unknown type", "unknown soldier type 'Archer' (Melee or Range)")]
    [InlineData("free soldier without level", "soldier level 0 outside 1 to 9")]
    [InlineData("fourteen anchors", "arena: 14 anchors (needs 15")]
    [InlineData("two anchors for a cell", "arena: cell (1, 2) has two anchors")]
    [InlineData("anchor outside the grid", "arena: anchor 5 names cell (5, 2), outside the 5 x 3 grid")]
    [InlineData("anchors on top of each other", "arena: anchors of cells (0, 2) and (1, 2) are 0.2 apart")]
    [InlineData("no enemies", "arena: no enemies")]
    [InlineData("enemy level ten", "arena: enemy 1: soldier level 10 outside 1 to 9")]
    [InlineData("enemy of unknown type", "arena: enemy 1: unknown soldier type 'Knight'")]
    [InlineData("enemy on the grid", "arena: enemy 1 stands on the grid")]
    [InlineData("enemies stacked", "arena: enemies 1 and 2 stand 0.2 apart")]
    [InlineData("too many enemies", "arena: 21 enemies (at most 20)")]
    [InlineData("arena far from the road", "arena: origin is 60 units from the road's end")]
    [InlineData("negative stand height", "arena: heightAdd must not be negative")]
    public void A_broken_level_is_left_out_with_its_file_and_fault(string breakName, string fault)
    {
        var level = LevelTestAssets.ValidLevel();
        // A row whose name is missing from the table throws here, so a misspelt name cannot pass
        // unnoticed.
        Breaks[breakName](level);
        using var dir = new TempFolder();
        dir.Write(File1, LevelTestAssets.ToJson(level));

        // Goes through the file instead of calling the validator, so the test also covers writing,
        // reading and the step that leaves a refused level out of the catalogue.
        var data = LevelCatalogue.LoadFolder(dir.path);

        Assert.Empty(data.Levels);
        // Looks for one matching error and tolerates others, because a single edit may set off
        // more than one rule. The file name must open the same error that holds the fault.
        Assert.Contains(data.errors, e => e.StartsWith(File1 + ": ", StringComparison.Ordinal) && e.Contains(fault, StringComparison.Ordinal));
    }

    // The fixture's road is covered at about 4.5 units a second, so a runner leaving a pad that ends at 21
    // comes down near 25.5; a hazard must start a runner's length and a step beyond that.
    [Theory]
    [InlineData(LevelTags.Trap, 22f, 0f, true)]
    [InlineData(LevelTags.Trap, 26f, 0f, true)]
    [InlineData(LevelTags.Trap, 28f, 0f, false)]
    [InlineData(LevelTags.Trap, 14f, 0f, false)]
    [InlineData(LevelTags.Fall, 24f, 0f, true)]
    [InlineData(LevelTags.Prisoner, 23f, 0f, true)]
    [InlineData(LevelTags.RaisedRoad, 23f, 0f, true)]
    [InlineData(LevelTags.Tnt, 28f, 1.5f, false)]
    [InlineData(LevelTags.Tnt, 28f, 2.6f, true)]
    [InlineData(LevelTags.JumpPad, 23f, 0f, false)]
    public void Hazards_after_a_jump_pad_must_lie_beyond_where_its_runners_land(string tag, float at, float radius, bool fault)
    {
        var level = LevelTestAssets.ValidLevel();
        Add(level, Obj(LevelTags.JumpPad, 20));
        // TNT and raised roads stand on the centre line, the others 1.5 to the left. The pad
        // itself is at side 0, so the rows with a fault at -1.5 show that the landing stretch is
        // not limited to the centre.
        var hazard = Obj(tag, at, tag is LevelTags.Tnt or LevelTags.RaisedRoad ? 0f : -1.5f);
        // The blast counts as part of the hazard. From 28, a radius of 1.5 reaches back to 26.5
        // and passes, while 2.6 reaches back to 25.4, just short of the landing near 25.5, and is
        // a fault.
        if (tag == LevelTags.Tnt) hazard.radius = radius;
        // Six is the shortest length the validator accepts for a raised road, so the length adds
        // no fault.
        if (tag == LevelTags.RaisedRoad) hazard.length = 6f;
        Add(level, hazard);
        var errors = new List<string>();

        LevelValidator.Validate(level, File1, errors);

        Assert.Equal(fault, errors.Any(e => e.Contains("lies where runners come down from the jump pad at 20", StringComparison.Ordinal)));
        // A row without the landing fault must be valid throughout, otherwise the level could be
        // refused for another reason and the row would prove little. Rows with the fault may carry
        // others, such as an overlap with the pad.
        if (!fault) Assert.Empty(errors);
    }

    /// <summary>
    /// Guards both directions: a break without a row would never run, and a row without a break has
    /// no edit to apply. Add to Breaks and to the InlineData list together.
    /// </summary>
    [Fact]
    public void Every_break_in_the_table_is_tested()
    {
        // Reads the first argument of each InlineData row, which is the break's name. The
        // attribute returns its own constructor arguments whatever method it is given, so null
        // will do here.
        var tested = typeof(LevelValidatorTests).GetMethod(nameof(A_broken_level_is_left_out_with_its_file_and_fault))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Cast<InlineDataAttribute>()
            .Select(a => (string)a.GetData(null!).First()[0]).ToHashSet();
        // Both sides are sorted because neither a dictionary nor a set promises an order.
        Assert.Equal(Breaks.Keys.OrderBy(k => k), tested.OrderBy(k => k));
    }

    [Fact]
    public void The_fixture_itself_passes_and_gets_its_default_sizes()
    {
        using var dir = new TempFolder();
        dir.Write(File1, LevelTestAssets.ToJson(LevelTestAssets.ValidLevel()));

        var data = LevelCatalogue.LoadFolder(dir.path);

        Assert.Empty(data.errors);
        var level = Assert.Single(data.Levels).Value;
        // The fixture sets no widths, so 2.6 for the gate and 0.8 for the key are filled in while
        // loading. Other cases here rely on these numbers to place objects without overlaps.
        Assert.Equal(2.6f, level.objects[0].width);
        Assert.Equal(0.8f, level.objects[1].width);
        Assert.Equal("+5", level.objects[0].GateText());
    }

    [Fact]
    public void Each_fault_of_a_level_is_reported_not_only_the_first()
    {
        var level = LevelTestAssets.ValidLevel();
        // One fault each in the header, the arena and the objects, so stopping after any of these
        // parts would lose at least one.
        level.name = "";
        level.arena.enemies.Clear();
        level.objects.Add(Obj("Spikes", 40));
        var errors = new List<string>();

        Assert.False(LevelValidator.Validate(level, File1, errors));

        // The exact count also shows that no fault is reported twice and that the unknown tag sets
        // off no follow-on faults.
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.StartsWith(File1 + ": ", e));
    }

    /// <summary>
    /// The rows cover broken JSON, a misspelt field, wrong types, nulls at each depth and numbers
    /// too large for a float. 1e39 is above the largest float, about 3.4e38, so it cannot be held
    /// as a finite value.
    /// </summary>
    [Theory]
    [InlineData("{ \"level\": 1, ", "not a valid level file at line 1")]
    [InlineData("{ \"level\": 1, \"hiden\": true }", "'hiden'")]
    [InlineData("{ \"level\": 1, \"roads\": null }", "not a valid level file")]
    [InlineData("{ \"level\": \"one\" }", "not a valid level file")]
    [InlineData("null", "the file holds null instead of a level")]
    [InlineData("{ \"level\": 1, \"objects\": [null] }", "object 1 is null")]
    [InlineData("{ \"level\": 1, \"roads\": [null] }", "road 1 is null")]
    [InlineData("{ \"level\": 1, \"roads\": [{ \"waypoints\": [null] }] }", "road 1 has a null waypoint")]
    [InlineData("{ \"level\": 1, \"arena\": { \"anchors\": [null], \"enemies\": [] } }", "arena: anchor 1 is null")]
    [InlineData("{ \"level\": 1, \"arena\": { \"enemies\": [null] } }", "arena: enemy 1 is null")]
    [InlineData("{ \"level\": 1, \"arena\": { \"origin\": null } }", "not a valid level file")]
    [InlineData("{ \"level\": 1, \"roadHalfWidth\": 1e39 }", "roadHalfWidth is not a finite number")]
    [InlineData("{ \"level\": 1, \"objects\": [{ \"tag\": \"Key\", \"at\": -1e39 }] }", "object 1 at is not a finite number")]
    public void A_file_that_is_not_a_level_is_reported_by_name(string text, string fault)
    {
        using var dir = new TempFolder();
        dir.Write(File1, text);

        var data = LevelCatalogue.LoadFolder(dir.path);

        Assert.Empty(data.Levels);
        // Exactly one error, although many of these texts also lack a name, roads and enemies. A
        // file that cannot be read as a level must not go on to collect faults for its missing
        // content.
        var error = Assert.Single(data.errors);
        Assert.StartsWith(File1 + ": ", error);
        Assert.Contains(fault, error);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed_in_hand_edited_files()
    {
        string json = LevelTestAssets.ToJson(LevelTestAssets.ValidLevel());
        // Puts a comma just before the closing brace, which works only while ToJson ends its text
        // with that brace and no line break after it.
        json = "// tutorial level\n" + json.Insert(json.Length - 1, ",");
        using var dir = new TempFolder();
        dir.Write(File1, json);

        var data = LevelCatalogue.LoadFolder(dir.path);

        Assert.Empty(data.errors);
        Assert.True(data.Has(1));
    }

    [Fact]
    public void Validating_twice_gives_the_same_answer()
    {
        var level = LevelTestAssets.ValidLevel();
        // Radius, bridge width and cut width are left unset, so the first validation has to write
        // them into the level.
        level.objects.Add(new LevelObject { tag = LevelTags.Tnt, at = 40, hidden = true, revealAt = 34 });
        level.objects.Add(new LevelObject { tag = LevelTags.RoadCut, at = 48, revealAt = 44 });
        var errors = new List<string>();

        Assert.True(LevelValidator.Validate(level, File1, errors));
        // The second pass sees the values the first one filled in. It must accept its own
        // defaults, not report them as fields the file should not have set.
        Assert.True(LevelValidator.Validate(level, File1, errors));
        Assert.Empty(errors);
        Assert.Equal(TntKind.DefaultRadius, level.objects[2].radius);
        Assert.Equal(RoadCutKind.DefaultBridgeWidth, level.objects[3].bridgeWidth);
        // A cut spans the whole road, so its width is twice the fixture's half width: 2 * 3 = 6.
        Assert.Equal(6f, level.objects[3].width);
    }
}

/// <summary>
/// Holds the error list to a readable length however broken a level is, while each kind of fault
/// still leaves a trace and the other levels still load.
/// </summary>
public class LevelFaultFloodTests
{
    private const string File1 = "level_001.json";

    /// <summary>
    /// Puts the keys on one spot, so every pair of them overlaps: n keys give n * (n - 1) / 2
    /// overlaps, or 4950 for 100. The fixture's own key at 30 is too far away to overlap but still
    /// counts towards the number of keys.
    /// </summary>
    private static LevelFile StackedKeys(int count, float at = 40f)
    {
        var level = LevelTestAssets.ValidLevel();
        for (int i = 0; i < count; i++) level.objects.Add(new LevelObject { tag = LevelTags.Key, at = at, side = 0f });
        return level;
    }

    // Thousands of broken objects give a few lines of each kind of fault and a count of the rest, not a line per fault.
    [Theory]
    [InlineData(100, "overlapping objects", 100 * 99 / 2 - FaultReport.ShownPerKind)]
    [InlineData(2000, "too many objects", 0)]
    public void A_flood_of_faults_is_cut_to_a_few_of_each_kind_and_a_count(int keys, string kind, int countedOnly)
    {
        var level = StackedKeys(keys);
        var errors = new List<string>();

        Assert.False(LevelValidator.Validate(level, File1, errors));

        Assert.All(errors, e => Assert.StartsWith(File1 + ": ", e));
        // CountOf includes the fixture's key, so 100 stacked keys are reported as 101.
        Assert.Contains(errors, e => e.Contains(Inv($"{level.CountOf(LevelTags.Key)} keys (at most {LevelTags.MaxKeysPerLevel})"), StringComparison.Ordinal));
        Assert.True(errors.Count <= 6, string.Join("\n", errors));
        // A countedOnly above 0 expects overlaps to be listed and the rest counted. With 0, the
        // row expects the limit on objects to be reported instead: 2000 keys and the fixture's two
        // objects make 2002.
        if (countedOnly > 0)
        {
            // The summary line ends in "overlapping objects", so this ending matches only the
            // overlaps listed one by one.
            Assert.Equal(FaultReport.ShownPerKind, errors.Count(e => e.EndsWith(" overlap", StringComparison.Ordinal)));
            Assert.Contains(File1 + ": " + Inv($"{countedOnly} more faults of this kind not listed: {kind}"), errors);
        }
        else Assert.Contains(errors, e => e.Contains(Inv($"{level.objects.Count} objects (at most {LevelValidator.MaxObjects})"), StringComparison.Ordinal));
    }

    [Fact]
    public void Objects_scattered_along_the_road_are_compared_only_with_their_neighbours_and_each_overlap_is_still_found()
    {
        var level = LevelTestAssets.ValidLevel();
        // Keys every 0.5 along the road are 0.8 long: each one overlaps the next, and no other.
        for (int i = 0; i < 60; i++) level.objects.Add(new LevelObject { tag = LevelTags.Key, at = 12f + 0.5f * i, side = 2f });
        // Uses the overload that collects into a report. The file name and the summary lines are
        // added only when CopyTo turns the report into text.
        var faults = new FaultReport();

        Assert.False(LevelValidator.Validate(level, faults));

        var errors = new List<string>();
        faults.CopyTo(File1, errors);
        // Sixty keys in a row have 59 neighbouring pairs. Keys two steps apart are 1.0 away, more
        // than their length of 0.8. The fixture's key at side 1 reaches only to 1.4, while these
        // begin at 1.6, so it adds no pair.
        Assert.Contains(File1 + ": " + Inv($"{59 - FaultReport.ShownPerKind} more faults of this kind not listed: overlapping objects"), errors);
    }

    [Fact]
    public void A_flooded_file_does_not_take_the_other_levels_with_it()
    {
        using var dir = new TempFolder();
        dir.Write("level_001.json", LevelTestAssets.ToJson(LevelTestAssets.ValidLevel(1)));
        var flooded = StackedKeys(3000);
        // StackedKeys builds level 1, so the number has to change or both files would claim the
        // same level.
        flooded.level = 2;
        dir.Write("level_002.json", LevelTestAssets.ToJson(flooded));

        var data = LevelCatalogue.LoadFolder(dir.path);

        Assert.True(data.Has(1));
        Assert.False(data.Has(2));
        Assert.True(data.errors.Count <= 6, string.Join("\n", data.errors));
    }

    /// <summary>
    /// Formats numbers without regard to the machine's culture, so the expected text is the same
    /// everywhere. The argument has to be an interpolated string passed directly, because only then
    /// does it arrive unformatted.
    /// </summary>
    private static string Inv(FormattableString s) => s.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
