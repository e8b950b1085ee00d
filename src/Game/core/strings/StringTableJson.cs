using System.Text.Json.Serialization;

namespace Game.Core.Strings;

/// <summary>Reads a string table without reflection, so trimmed and ahead-of-time builds read it too.</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class StringTableJson : JsonSerializerContext
{
}
