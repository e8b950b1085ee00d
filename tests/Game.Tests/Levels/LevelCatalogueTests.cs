using Game.Content.Levels;

namespace Game.Tests.Levels;

public class LevelCatalogueTests
{
    private static string Json(int number) => LevelTestAssets.ToJson(LevelTestAssets.ValidLevel(number));

    [Fact]
    public void Levels_are_keyed_by_their_number_whatever_the_file_order()
    {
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
        Assert.Equal("level_001_copy.json: level 1 is already defined by level_001.json", Assert.Single(data.errors));
    }

    [Fact]
    public void Levels_past_a_missing_number_are_left_out_and_named()
    {
        using var dir = new TempFolder();
        dir.Write("level_001.json", Json(1));
        dir.Write("level_002.json", Json(2));
        dir.Write("level_004.json", Json(4));
        dir.Write("level_005.json", Json(5));

        var data = LevelCatalogue.LoadFolder(dir.path);

        Assert.Equal(new[] { 1, 2 }, data.Levels.Keys.Order());
        Assert.Equal(new[]
        {
            "level_004.json: level 4 left out: level 3 is missing, levels must run 1 to N without gaps",
            "level_005.json: level 5 left out: level 3 is missing, levels must run 1 to N without gaps",
        }, data.errors);
    }

    [Fact]
    public void A_broken_level_in_the_middle_cuts_the_catalogue_there_and_both_reasons_are_given()
    {
        var broken = LevelTestAssets.ValidLevel(2);
        broken.arena.enemies.Clear();
        using var dir = new TempFolder();
        dir.Write("level_001.json", Json(1));
        dir.Write("level_002.json", LevelTestAssets.ToJson(broken));
        dir.Write("level_003.json", Json(3));

        var data = LevelCatalogue.LoadFolder(dir.path);

        Assert.Equal(1, data.HighestLevel);
        Assert.Contains(data.errors, e => e.StartsWith("level_002.json: arena: no enemies"));
        Assert.Contains(data.errors, e => e.StartsWith("level_003.json: level 3 left out: level 2 is missing"));
    }

    [Fact]
    public void A_file_whose_name_and_number_disagree_is_refused()
    {
        using var dir = new TempFolder();
        dir.Write("level_002.json", Json(1));

        var data = LevelCatalogue.LoadFolder(dir.path);

        Assert.Empty(data.Levels);
        Assert.Equal("level_002.json: the file name says level 2 but the file holds level 1", Assert.Single(data.errors));
    }

    [Fact]
    public void Files_named_otherwise_are_read_by_the_number_inside()
    {
        using var dir = new TempFolder();
        dir.Write("tutorial.json", Json(1));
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
        string path = folderExists ? dir.path : Path.Combine(dir.path, "missing");

        var data = LevelCatalogue.LoadFolder(path);

        Assert.Equal(0, data.HighestLevel);
        Assert.Equal(path + ": no level files", Assert.Single(data.errors));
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
        var data = new LevelData();
        for (int i = 1; i <= 30; i++) data.Levels.Add(i, LevelTestAssets.ValidLevel(i));

        var level = data.LevelOrHighest(asked, out bool wasMissing);

        Assert.Equal(played, level!.level);
        Assert.Equal(missing, wasMissing);
    }
}
