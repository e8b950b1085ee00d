using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Game.Core;
using Game.Data;

namespace Game.Content.Levels;

/// <summary>
/// Reads the level files of an assets folder (assets/levels/*.json) into a <see cref="LevelData"/>.
/// Every file is parsed, checked by <see cref="LevelValidator"/> and kept only when it has no fault;
/// a broken file is left out and reported as "file: fault" in <see cref="LevelData.errors"/>. Reading
/// never throws because of a file's content, so one bad file cannot stop the game from starting.
/// </summary>
public static partial class LevelCatalogue
{
    public const string FolderName = "levels";

    /// <summary>The most a level or soldier file may hold; a larger one (or one that is not a regular file) is not read.</summary>
    public const long LevelFileMaxBytes = 1024 * 1024;

    /// <summary>Reads every level file under <paramref name="assetsDir"/>/levels.</summary>
    public static LevelData Load(string assetsDir) => LoadFolder(Path.Combine(assetsDir, FolderName));

    /// <summary>Reads every *.json file of <paramref name="levelsDir"/>, in file-name order.</summary>
    public static LevelData LoadFolder(string levelsDir)
    {
        var data = new LevelData();
        string[] files;
        try
        {
            files = Directory.Exists(levelsDir) ? Directory.GetFiles(levelsDir, "*.json") : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            data.errors.Add(levelsDir + ": cannot list the level files: " + e.Message);
            return data;
        }
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0)
        {
            data.errors.Add(levelsDir + ": no level files");
            return data;
        }

        var passed = new List<(string file, LevelFile level)>();
        foreach (var path in files)
        {
            string name = Path.GetFileName(path);
            string text;
            try
            {
                text = BoundedFile.ReadAllText(path, LevelFileMaxBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                data.errors.Add(name + ": cannot read the file: " + e.Message);
                continue;
            }
            var level = Parse(name, text, data.errors);
            if (level != null) passed.Add((name, level));
        }
        data.Levels = LevelValidator.BuildCatalogue(passed, data.errors);
        return data;
    }

    /// <summary>
    /// Parses and checks the text of one level file. Returns the level, its sizes resolved, when it has
    /// no fault; otherwise adds "file: fault" lines to <paramref name="errors"/> (the first few of each
    /// kind of fault, then how many more there were) and returns null.
    /// </summary>
    public static LevelFile? Parse(string fileName, string json, List<string> errors)
    {
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize(json, GameJson.LevelFileData);
        }
        catch (JsonException e)
        {
            errors.Add(fileName + ": " + DescribeJsonError(e));
            return null;
        }
        if (level == null)
        {
            errors.Add(fileName + ": the file holds null instead of a level");
            return null;
        }

        var faults = new FaultReport();
        var m = NumberInName().Match(fileName);
        if (m.Success && int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) != level.level)
            faults.Add("file name", string.Create(CultureInfo.InvariantCulture,
                $"the file name says level {int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)} but the file holds level {level.level}"));
        LevelValidator.Validate(level, faults);
        faults.CopyTo(fileName, errors);
        return faults.Count == 0 ? level : null;
    }

    private static string DescribeJsonError(JsonException e)
    {
        // The serializer's own text carries the path and position already; lead with the line for people.
        return "not a valid level file" + DataJson.AtLine(e) + ": " + e.Message;
    }

    [GeneratedRegex(@"^level_(\d+)\.json$")]
    private static partial Regex NumberInName();
}
