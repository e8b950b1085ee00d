using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine;
using Game.Content.Levels;
using Game.Data;

namespace Game.Core;

/// <summary>
/// The JSON types of the game, made when the game is built: every record it reads or writes through
/// the serializer. A new stored or shipped record type is added here with one more
/// <c>[JsonSerializable(typeof(…))]</c> line and read through <see cref="Data"/> (hand-edited files:
/// comments and trailing commas allowed, unknown keys refused) or <see cref="Stored"/> (the saved form of
/// <see cref="JsonFields"/>: unknown keys ignored), e.g.
/// <c>(JsonTypeInfo&lt;T&gt;)GameJson.Data.GetTypeInfo(typeof(T))</c>. Nothing is then looked up by
/// reflection at run time, which the native build of the program cannot do.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameSave))]
[JsonSerializable(typeof(LevelFile))]
[JsonSerializable(typeof(SoldierCatalogueFile))]
internal sealed partial class GameJson : JsonSerializerContext
{
    // Made on first use, not as static fields: the generated half of this class sets its own statics
    // (Default among them), and the order of static fields across the two halves is not defined.
    private static JsonSerializerOptions? _data, _stored;
    private static JsonTypeInfo<LevelFile>? _levelFile;
    private static JsonTypeInfo<SoldierCatalogueFile>? _soldierCatalogue;
    private static JsonTypeInfo<GameSave>? _gameSave;

    /// <summary>How the hand-edited data files (levels, soldier catalogue) are read.</summary>
    public static JsonSerializerOptions Data => _data ??= new()
    {
        // Public fields, as the data classes have; comments and trailing commas are allowed because people
        // edit these by hand, and unknown keys are refused so a misspelt field is reported, not ignored.
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        TypeInfoResolver = Default,
    };

    /// <summary>The saved records' form (<see cref="JsonFields"/>).</summary>
    public static JsonSerializerOptions Stored => _stored ??= JsonFields.CreateOptions(Default);

    public static JsonTypeInfo<LevelFile> LevelFileData => _levelFile ??= (JsonTypeInfo<LevelFile>)Data.GetTypeInfo(typeof(LevelFile));
    public static JsonTypeInfo<SoldierCatalogueFile> SoldierCatalogueData => _soldierCatalogue ??= (JsonTypeInfo<SoldierCatalogueFile>)Data.GetTypeInfo(typeof(SoldierCatalogueFile));
    public static JsonTypeInfo<GameSave> GameSaveStored => _gameSave ??= (JsonTypeInfo<GameSave>)Stored.GetTypeInfo(typeof(GameSave));
}
