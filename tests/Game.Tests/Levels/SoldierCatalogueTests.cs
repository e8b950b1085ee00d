/*
 * Checks the soldier catalogue from two sides: the shipped table must have the balance and looks
 * the game needs, and a faulty table must be refused with a message that names the fault. Faulty
 * tables are made by copying the shipped one through JSON, applying one named change from Breaks
 * and parsing the result. The change names in Breaks and in the InlineData rows must match, which
 * a separate test checks by reflection. Files that cannot be read or parsed must end as errors in
 * the catalogue, not as exceptions.
 */
using Engine;
using Game.Content.Levels;
using Game.Core;
using Game.Data;

namespace Game.Tests.Levels;

public class SoldierCatalogueTests
{
    private static SoldierCatalogue Shipped() => SoldierCatalogue.Load(LevelTestAssets.AssetsDir());

    /// <summary>
    /// Index i holds level i + 1 in either list, which is why messages and lookups elsewhere add or
    /// subtract one.
    /// </summary>
    private static List<SoldierStats> Table(SoldierCatalogue c, SoldierType type) => type == SoldierType.Melee ? c.file.melee : c.file.range;

    [Fact]
    public void The_shipped_catalogue_has_nine_levels_of_each_type_and_no_errors()
    {
        var c = Shipped();

        Assert.Empty(c.errors);
        foreach (var type in new[] { SoldierType.Melee, SoldierType.Range })
        {
            Assert.Equal(9, c.HighestLevel(type));
            for (int lv = 1; lv <= 9; lv++)
            {
                var s = c.Get(type, lv)!;
                Assert.Equal(lv, s.level);
                Assert.Equal(type, s.SoldierKind());
            }
            // The levels just outside the range, 0 and 10, must give null and not throw.
            Assert.Null(c.Get(type, 0));
            Assert.Null(c.Get(type, 10));
        }
    }

    [Theory]
    [InlineData(SoldierType.Melee)]
    [InlineData(SoldierType.Range)]
    public void Each_merge_is_clearly_stronger_than_the_two_soldiers_it_took(SoldierType type)
    {
        var t = Table(Shipped(), type);
        // Starts at 1 so that each soldier has the one below it to compare with; i + 1 is the
        // merged soldier's level.
        for (int i = 1; i < t.Count; i++)
        {
            var lower = t[i - 1];
            var merged = t[i];
            double dpsLower = (double)lower.damage / lower.intervalAttack;
            double dpsMerged = (double)merged.damage / merged.intervalAttack;
            // Doubling is not enough: above a level with 1350 health the next needs more than
            // 2970. Passing both 2.2 limits gives over 4.84 times the health-damage product, clear
            // of the 4 times that the last check asks for.
            Assert.True(merged.health > 2.2 * lower.health, $"{type} {i + 1}: health {merged.health} vs {lower.health}");
            Assert.True(dpsMerged > 2.2 * dpsLower, $"{type} {i + 1}: dps {dpsMerged:0.#} vs {dpsLower:0.#}");
            // Two soldiers side by side bring twice the health and twice the damage: the merged one must outfight both.
            Assert.True(merged.health * dpsMerged > (2.0 * lower.health) * (2.0 * dpsLower), $"{type} {i + 1}: not worth the merge");
        }
    }

    [Theory]
    [InlineData(SoldierType.Melee)]
    [InlineData(SoldierType.Range)]
    public void Each_level_looks_different_and_enemies_stand_out(SoldierType type)
    {
        var c = Shipped();
        var t = Table(c, type);
        // Upper case first, so that the same colour written with small and capital letters counts
        // as a repeat. A distinct count equal to the list's length means there are no repeats.
        Assert.Equal(t.Count, t.Select(s => s.armourColor.ToUpperInvariant()).Distinct().Count());
        Assert.Equal(t.Count, t.Select(s => s.weapon).Distinct().Count());
        Assert.Equal(t.Count, t.Select(s => s.helmet).Distinct().Count());
        for (int i = 1; i < t.Count; i++) Assert.True(t[i].scale > t[i - 1].scale);
        Assert.All(t, s => Assert.NotEqual(s.armourColor, s.enemyArmourColor));
        Assert.NotEqual(c.file.playerTeamColor, c.file.enemyTeamColor);
        // A level's colour is the same for both types, so a pair to merge is spotted by colour.
        for (int i = 0; i < 9; i++) Assert.Equal(c.file.melee[i].armourColor, c.file.range[i].armourColor);
    }

    [Fact]
    public void Ranged_soldiers_shoot_and_melee_soldiers_strike()
    {
        var c = Shipped();
        // Reach and projectile speed exclude each other: melee soldiers need the first and have 0
        // for the second, and the validator refuses a ranged soldier with a reach.
        Assert.All(c.file.melee, s => { Assert.True(s.rangeAttack_Melee > 0f); Assert.Equal(0f, s.v_ProjectTile); });
        Assert.All(c.file.range, s => { Assert.True(s.v_ProjectTile > 0f); Assert.NotEmpty(s.projectile); });
    }

    /// <summary>
    /// Each entry changes a catalogue in place, and the indexes are one below the level, so
    /// melee[4] is level 5. The changes lean on shipped values: twice level 4's 1350 health is
    /// 2700, short of the 2970 that 2.2 times asks for, and "club" repeats only because level 1
    /// already carries it.
    /// </summary>
    private static readonly Dictionary<string, Action<SoldierCatalogueFile>> Breaks = new()
    {
        ["weak merge health"] = f => f.melee[4].health = f.melee[3].health * 2,
        ["weak merge damage"] = f => f.range[2].damage = f.range[1].damage * 2,
        ["missing level"] = f => f.range.RemoveAt(8),
        ["levels out of order"] = f => (f.melee[0].level, f.melee[1].level) = (2, 1),
        ["wrong type in list"] = f => f.range[0].type = "Melee",
        ["bad colour"] = f => f.melee[2].armourColor = "#12345",
        ["enemy in player colour"] = f => f.melee[2].enemyArmourColor = f.melee[2].armourColor,
        ["same team colours"] = f => f.enemyTeamColor = f.playerTeamColor,
        ["repeated colour"] = f => f.range[5].armourColor = f.range[0].armourColor,
        ["repeated weapon"] = f => f.melee[3].weapon = "club",
        ["unknown weapon"] = f => f.range[0].weapon = "boomerang",
        ["unknown helmet"] = f => f.range[0].helmet = "tophat",
        ["melee with projectile speed"] = f => f.melee[0].v_ProjectTile = 5f,
        ["ranged without projectile speed"] = f => f.range[0].v_ProjectTile = 0f,
        ["ranged with reach"] = f => f.range[0].rangeAttack_Melee = 1f,
        ["melee without reach"] = f => f.melee[0].rangeAttack_Melee = 0f,
        ["unknown projectile"] = f => f.range[3].projectile = "pie",
        ["no interval"] = f => f.melee[0].intervalAttack = 0f,
        ["shrinking soldier"] = f => f.melee[6].scale = 1f,
        ["icon used twice"] = f => f.range[0].icon = f.melee[0].icon,
        ["no name"] = f => f.melee[8].name = "",
    };

    /// <summary>
    /// The expected texts quote shipped values such as 1350, 1.5, #8D8D8D and club_badge, so a
    /// change to the shipped table may need a change here. The match is on part of the message,
    /// which lets a row stop before numbers it does not want to fix.
    /// </summary>
    [Theory]
    [InlineData("weak merge health", "Melee level 5: health 2700 is not more than 2.2 x level 4's 1350")]
    [InlineData("weak merge damage", "Range level 3: damage per second")]
    [InlineData("missing level", "Range: 8 levels (needs 9")]
    [InlineData("levels out of order", "Melee level 1: says level 2")]
    [InlineData("wrong type in list", "Range level 1: type 'Melee' in the Range list")]
    [InlineData("bad colour", "Melee level 3: armourColor '#12345' is not #RRGGBB")]
    [InlineData("enemy in player colour", "Melee level 3: enemies must not wear the player's armour colour")]
    [InlineData("same team colours", "the two team colours are the same")]
    [InlineData("repeated colour", "Range level 6: armourColor #8D8D8D is also level 1's")]
    [InlineData("repeated weapon", "Melee level 4: weapon 'club' is also level 1's")]
    [InlineData("unknown weapon", "Range level 1: unknown weapon 'boomerang'")]
    [InlineData("unknown helmet", "Range level 1: unknown helmet 'tophat'")]
    [InlineData("melee with projectile speed", "Melee level 1: v_ProjectTile is for ranged soldiers only")]
    [InlineData("ranged without projectile speed", "Range level 1: v_ProjectTile (projectile speed) must be more than 0")]
    [InlineData("ranged with reach", "Range level 1: rangeAttack_Melee is for melee soldiers only")]
    [InlineData("melee without reach", "Melee level 1: rangeAttack_Melee (reach) must be more than 0")]
    [InlineData("unknown projectile", "Range level 4: unknown projectile 'pie'")]
    [InlineData("no interval", "Melee level 1: intervalAttack must be more than 0")]
    [InlineData("shrinking soldier", "Melee level 7: scale 1 is not larger than level 6's 1.5")]
    [InlineData("icon used twice", "Range level 1: icon 'club_badge' is used twice")]
    [InlineData("no name", "Melee level 9: name is empty")]
    public void A_faulty_catalogue_is_refused_with_the_file_and_the_fault(string breakName, string fault)
    {
        // Writing to JSON and reading back gives a separate copy to break.
        var file = JsonFields.FromJson<SoldierCatalogueFile>(JsonFields.ToJson(Shipped().file));
        Breaks[breakName](file);

        // The broken copy goes back to text so that the fault passes through the parser, as it
        // would from a file.
        var c = SoldierCatalogue.Parse("soldiers.json", JsonFields.ToJson(file));

        // Looks for one matching error among possibly several, since one change can break more
        // than one rule.
        Assert.Contains(c.errors, e => e.StartsWith("soldiers.json: ", StringComparison.Ordinal) && e.Contains(fault, StringComparison.Ordinal));
        // A single fault empties the whole catalogue: neither type can be used, whichever list the
        // fault is in.
        Assert.Null(c.Get(SoldierType.Melee, 1));
        Assert.Equal(0, c.HighestLevel(SoldierType.Range));
    }

    [Fact]
    public void Every_break_in_the_table_is_tested()
    {
        // Reads the first argument of each InlineData row on the test above. Comparing both sets
        // of names catches an entry in Breaks that has no row, which would otherwise go untested
        // without notice.
        var tested = typeof(SoldierCatalogueTests).GetMethod(nameof(A_faulty_catalogue_is_refused_with_the_file_and_the_fault))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Cast<InlineDataAttribute>()
            .Select(a => (string)a.GetData(null!).First()[0]).ToHashSet();
        Assert.Equal(Breaks.Keys.Order(), tested.Order());
    }

    [Fact]
    public void A_number_too_large_for_a_float_is_a_fault()
    {
        // 1e39 in a file reads as infinity, which no JSON writer can write back, so the table is checked directly.
        var file = JsonFields.FromJson<SoldierCatalogueFile>(JsonFields.ToJson(Shipped().file));
        file.range[8].intervalAttack = float.PositiveInfinity;
        var errors = new List<string>();

        // Validate must both return false and add to the list it is given. The message is compared
        // whole here, not in part.
        Assert.False(SoldierCatalogue.Validate(file, "soldiers.json", errors));
        Assert.Contains("soldiers.json: Range level 9: intervalAttack is not a finite number", errors);
    }

    /// <summary>
    /// In turn: text cut off in the middle, a misspelt field, a bare null, and a null inside a
    /// list. Each must give exactly one error, so the null entry must not also bring complaints
    /// about missing levels.
    /// </summary>
    [Theory]
    [InlineData("{ \"melee\": [", "soldiers.json: not a valid soldier catalogue at line 1")]
    [InlineData("{ \"meele\": [] }", "'meele'")]
    [InlineData("null", "soldiers.json: the file holds null")]
    [InlineData("{ \"melee\": [null] }", "soldiers.json: a soldier entry is null")]
    public void A_file_that_is_not_a_catalogue_is_reported(string text, string fault)
    {
        var c = SoldierCatalogue.Parse("soldiers.json", text);
        Assert.Contains(fault, Assert.Single(c.errors));
    }

    [Fact]
    public void A_missing_file_is_reported_not_thrown()
    {
        // The folder is new and empty, so the loader finds no soldiers.json in it.
        using var dir = new TempFolder();
        var c = SoldierCatalogue.Load(dir.path);
        Assert.StartsWith("soldiers.json: cannot read the file", Assert.Single(c.errors));
        Assert.Null(c.Get(SoldierType.Melee, 1));
    }
}
