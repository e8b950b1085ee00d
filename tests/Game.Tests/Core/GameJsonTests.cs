/*
 * Checks that two ways of reading the same JSON agree, by writing both results out with one writer
 * and comparing the strings, so no record needs an equality of its own. The saved record goes
 * through the JsonFields helpers, while levels and the soldier catalogue go straight through
 * JsonSerializer, once with the GameJson type information and once with ReflectedData. Broken
 * levels are compared by exception message instead. The tests share only those read-only options.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine;
using Game.Content.Levels;
using Game.Core;
using Game.Data;
using Game.Tests.Levels;

namespace Game.Tests.Core;

/// <summary>
/// The game reads and writes its records through JSON types made at build time. They must give the
/// same text and the same values as the reflection-based reader the stored files were written with.
/// </summary>
public sealed class GameJsonTests
{
    // The hand-edited files' rules, resolved by reflection.
    private static readonly JsonSerializerOptions ReflectedData = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    [Fact]
    public void A_saved_record_is_written_and_read_back_exactly_as_before()
    {
        var save = new GameSave { isNew = false, gold = 12345, level = 7, TrackRetryCurrentLevel = 2 };
        save.soldiersSaveMatrix.Add(new SoldiersaveMatrix(1, 2, SoldierType.Range, 5));
        save.soldiersSaveMatrix.Add(new SoldiersaveMatrix(4, 0, SoldierType.Melee, 9));

        string text = JsonFields.ToJson(save, GameJson.GameSaveStored);
        Assert.Equal(JsonFields.ToJson(save), text);
        // Pins the stored form itself, which the comparison above cannot: keys follow x, y, type,
        // level, and the enum is written as a number, so Range appears as 1.
        Assert.Contains("{\"x\":1,\"y\":2,\"type\":1,\"level\":5}", text);

        // The added space means the reader must accept white space after the closing brace.
        var back = JsonFields.FromJson(text + " ", GameJson.GameSaveStored);
        Assert.Equal(text, JsonFields.ToJson(back));
        // Unknown keys are ignored and missing ones keep their defaults.
        var partial = JsonFields.FromJson("{\"gold\":5,\"later\":{\"a\":[1]},\"soldiersSaveMatrix\":null}", GameJson.GameSaveStored);
        // Only gold is in the text, so 5 is read while 80 and true come from the field defaults.
        Assert.Equal((5, 80, true), (partial.gold, partial.volumeMusic, partial.isNew));
        // An explicit null does replace the default list. FillNulls repairs that and returns the
        // names of the fields it filled, so it has to run before the list is used.
        Assert.Equal(new[] { "soldiersSaveMatrix" }, JsonFields.FillNulls(partial, GameJson.GameSaveStored));
        Assert.Empty(partial.soldiersSaveMatrix);
    }

    [Fact]
    public void Every_shipped_data_file_reads_to_the_same_values()
    {
        string assets = LevelTestAssets.AssetsDir();
        var files = Directory.GetFiles(Path.Combine(assets, "levels"), "*.json");
        // Without this, an empty folder would let the loop pass having compared nothing.
        Assert.NotEmpty(files);
        foreach (var path in files)
        {
            string text = File.ReadAllText(path);
            var generated = JsonSerializer.Deserialize(text, GameJson.LevelFileData)!;
            var reflected = JsonSerializer.Deserialize<LevelFile>(text, ReflectedData)!;
            Assert.Equal(JsonFields.ToJson(reflected), JsonFields.ToJson(generated));
        }
        string catalogue = File.ReadAllText(Path.Combine(assets, SoldierCatalogue.FileName));
        Assert.Equal(JsonFields.ToJson(JsonSerializer.Deserialize<SoldierCatalogueFile>(catalogue, ReflectedData)!),
            JsonFields.ToJson(JsonSerializer.Deserialize(catalogue, GameJson.SoldierCatalogueData)!));
    }

    /// <summary>
    /// In order: an unknown key, null for a non-nullable member, text where a number belongs, and
    /// input that ends too early.
    /// </summary>
    public static TheoryData<string> FaultyLevels => new()
    {
        "{\"level\":1,\"nmae\":\"typo\"}",
        "{\"level\":1,\"name\":null}",
        "{\"level\":1,\"roads\":[{\"waypoints\":[{\"x\":\"a\"}]}]}",
        "{\"level\":1,",
    };

    [Theory]
    [MemberData(nameof(FaultyLevels))]
    public void A_faulty_level_is_refused_with_the_same_words(string text)
    {
        // ThrowsAny accepts subclasses, which matters because malformed text raises a type derived
        // from JsonException.
        var generated = Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize(text, GameJson.LevelFileData));
        var reflected = Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<LevelFile>(text, ReflectedData));
        Assert.Equal(reflected.Message, generated.Message);
    }
}
