/*
 * Covers how a folder of level files becomes a LevelData and how that data answers for numbers it
 * lacks. The loading tests write fixture JSON into a temporary folder, run LevelCatalogue on it
 * and compare the loaded keys and the exact error lines. Load expects an assets folder with a
 * levels subfolder, while LoadFolder reads the given folder itself, so most tests call the latter.
 * The last two tests skip the disk and fill LevelData.Levels by hand to check which level
 * LevelOrHighest picks.
 */
using Game.Content.Levels;
using Game.Data;

namespace Game.Tests.Levels;

public class LevelCatalogueTests
{
    /// <summary>
    /// The number goes into both the level field and the name, so level 2 is called "Fixture 2" and
    /// a test can tell which file ended up under a key.
    /// </summary>
    private static string Json(int number) => LevelTestAssets.ToJson(LevelTestAssets.ValidLevel(number));

    [Fact]
    public void Levels_are_keyed_by_their_number_whatever_the_file_order()
    {
        // Files are written as 3, 1, 2 so that keys taken from the order of writing would not
        // match the levels' own numbers.
        using var dir = new TempFolder();
        dir.Write("level_003.json", Json(3));
        dir.Write("level_001.json", Json(1));
        dir.Write("level_002.json", Json(2));

        var data = LevelCatalogue.Load(MakeAssets(dir));

        Assert.Empty(data.errors);
        Assert.Equal(3, data.HighestLevel);
        Assert.Equal(new[] { 1, 2, 3 }, data.Levels.Keys.Order());
        Assert.Equal("Fixture 2", data.Levels[2].name);
    }

    // Load takes the assets folder and reads its levels/ subfolder.
    private static string MakeAssets(TempFolder dir)
    {
        var levels = Path.Combine(dir.path, LevelCatalogue.FolderName);
        Directory.CreateDirectory(levels);
        // GetFiles looks only at the top folder, so files already moved into the subfolder are not
        // picked up again.
        foreach (var f in Directory.GetFiles(dir.path, "*.json")) File.Move(f, Path.Combine(levels, Path.GetFileName(f)));
        return dir.path;
    }

    [Fact]
    public void A_number_taken_twice_keeps_the_first_file_and_names_both()
    {
        using var dir = new TempFolder();
        dir.Write("level_001.json", Json(1));
        dir.Write("level_001_copy.json", Json(1));

        var data = LevelCatalogue.LoadFolder(dir.path);

        Assert.Equal(1, data.HighestLevel);
        // The line opens with the refused file and ends with the one that was kept. Assert.Single
        // also rules out a second error for the same clash.
        Assert.Equal("level_001_copy.json: level 1 is already defined by level_001.json", Assert.Single(data.errors));
    }

    [Fact]
    public void A_missing_number_leaves_a_gap_of_its_own_and_names_the_level_played_instead()
    {
        using var dir = new TempFolder();
        dir.Write("level_001.json", Json(1));
        dir.Write("level_002.json", Json(2));
        dir.Write("level_004.json", Json(4));
        dir.Write("level_005.json", Json(5));

        var data = LevelCatalogue.LoadFolder(dir.path);

        Assert.Equal(new[] { 1, 2, 4, 5 }, data.Levels.Keys.Order());
        Assert.Equal(5, data.HighestLevel);
        // Comparing the whole list shows that the gap at 3 gives one line and that levels 4 and 5,
        // which lie beyond it, cause none.
        Assert.Equal(new[] { "levels: level 3 has no valid file: a player on it plays level 2" }, data.errors);
    }

    [Theory]
    [InlineData(2, "level_002.json: arena: no enemies", "levels: level 2 has no valid file: a player on it plays level 1")]
    [InlineData(1, "level_001.json: arena: no enemies", "levels: level 1 has no valid file: a player on it plays level 2")]
    public void A_broken_level_is_left_out_alone_and_both_reasons_are_given(int broken, string fault, string gap)
    {
        using var dir = new TempFolder();
        for (int i = 1; i <= 6; i++)
        {
            var level = LevelTestAssets.ValidLevel(i);
            if (i == broken) level.arena.enemies.Clear();
            dir.Write($"level_{i:000}.json", LevelTestAssets.ToJson(level));
        }

        var data = LevelCatalogue.LoadFolder(dir.path);

        Assert.Equal(Enumerable.Range(1, 6).Where(i => i != broken), data.Levels.Keys.Order());
        Assert.Equal(6, data.HighestLevel);
        // The validator's reason and the catalogue's gap line are separate entries, so each is
        // looked for on its own.
        Assert.Contains(data.errors, e => e.StartsWith(fault, StringComparison.Ordinal));
        Assert.Contains(gap, data.errors);
    }

    [Fact]
    public void Many_missing_numbers_are_named_a_few_at_a_time_and_counted()
    {
        using var dir = new TempFolder();
        dir.Write("level_001.json", Json(1));
        dir.Write("level_050.json", Json(50));

        var data = LevelCatalogue.LoadFolder(dir.path);

        Assert.Equal(new[] { 1, 50 }, data.Levels.Keys.Order());
        // Levels 2 to 49 are missing, which makes 48 gaps. ShownPerKind of them get their own
        // line, and one last line counts the remainder, hence the plus one.
        Assert.Equal(FaultReport.ShownPerKind + 1, data.errors.Count);
        Assert.Equal($"levels: {48 - FaultReport.ShownPerKind} more faults of this kind not listed: a level missing from the catalogue", data.errors[^1]);
    }

    [Fact]
    public void A_file_whose_name_and_number_disagree_is_refused()
    {
        using var dir = new TempFolder();
        dir.Write("level_002.json", Json(1));

        var data = LevelCatalogue.LoadFolder(dir.path);

        // Neither number wins when they disagree: the level is stored under neither 2 nor 1. With
        // nothing loaded there is no gap line either, so the mismatch is the only error.
        Assert.Empty(data.Levels);
        Assert.Equal("level_002.json: the file name says level 2 but the file holds level 1", Assert.Single(data.errors));
    }

    [Fact]
    public void Files_named_otherwise_are_read_by_the_number_inside()
    {
        using var dir = new TempFolder();
        dir.Write("tutorial.json", Json(1));
        // The text file would fail as JSON, so the empty error list below shows that it was passed
        // over and not parsed.
        dir.Write("notes.txt", "not a level");

        var data = LevelCatalogue.LoadFolder(dir.path);

        Assert.Empty(data.errors);
        Assert.True(data.Has(1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_level_files_is_an_error_naming_the_folder(bool folderExists)
    {
        using var dir = new TempFolder();
        // A folder that does not exist must give the same error line as an empty one, not an
        // exception.
        string path = folderExists ? dir.path : Path.Combine(dir.path, "missing");

        var data = LevelCatalogue.LoadFolder(path);

        Assert.Equal(0, data.HighestLevel);
        Assert.Equal(path + ": no level files", Assert.Single(data.errors));
        // With no levels at all there is nothing to fall back on, so the result is null and the
        // number counts as missing.
        Assert.Null(data.LevelOrHighest(1, out bool missing));
        Assert.True(missing);
    }

    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(30, 30, false)]
    [InlineData(31, 30, true)]
    [InlineData(99, 30, true)]
    [InlineData(0, 30, true)]
    public void A_level_number_the_catalogue_lacks_plays_the_highest_level(int asked, int played, bool missing)
    {
        // Numbers outside 1 to 30 get level 30 and set the flag. That includes 0, which goes to
        // the highest level and not to the nearest one, level 1.
        var data = new LevelData();
        for (int i = 1; i <= 30; i++) data.Levels.Add(i, LevelTestAssets.ValidLevel(i));

        var level = data.LevelOrHighest(asked, out bool wasMissing);

        Assert.Equal(played, level!.level);
        Assert.Equal(missing, wasMissing);
    }

    // A broken level inside the catalogue: the nearest valid level below stands in (above when none is below).
    [Theory]
    [InlineData(5, 4, false)]
    [InlineData(6, 4, false)]
    [InlineData(1, 2, false)]
    [InlineData(7, 7, false)]
    [InlineData(11, 10, true)]
    public void A_number_whose_level_is_broken_plays_the_nearest_valid_level_below_it(int asked, int played, bool missing)
    {
        // The gaps are 1, 5 and 6. Asking for 6 steps down past 5 to 4, and 1 has nothing below so
        // it goes up to 2. The flag stays false for these, since it marks only numbers outside the
        // catalogue's range, such as 11.
        var data = new LevelData();
        foreach (int i in new[] { 2, 3, 4, 7, 8, 9, 10 }) data.Levels.Add(i, LevelTestAssets.ValidLevel(i));

        var level = data.LevelOrHighest(asked, out bool wasMissing);

        Assert.Equal(played, level!.level);
        Assert.Equal(missing, wasMissing);
        // Only Levels was filled, so the highest number is taken from its keys and gaps do not
        // lower it.
        Assert.Equal(10, data.HighestLevel);
    }
}
