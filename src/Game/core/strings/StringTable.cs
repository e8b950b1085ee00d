using Engine;
using System.Text.Json;

namespace Game.Core.Strings;

/// <summary>
/// One language's texts: a flat JSON object of text keys to texts, in assets/strings/&lt;code&gt;.json. The key
/// <see cref="NameKey"/> holds the language's own name, as the settings popup shows it.
/// </summary>
public sealed class StringTable
{
    public const string NameKey = "language.name";

    public readonly string code;
    public readonly IReadOnlyDictionary<string, string> texts;

    public StringTable(string code, IReadOnlyDictionary<string, string> texts)
    {
        this.code = code;
        this.texts = texts;
    }

    /// <summary>The language's own name, or its code when the table does not say.</summary>
    public string Name => texts.TryGetValue(NameKey, out var n) ? n : code;

    public bool TryGet(string key, out string text) => texts.TryGetValue(key, out text!);

    /// <summary>The most a table file may hold; a larger one (or one that is not a regular file) is not read.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Reads a table file; a file that cannot be read or is not an object of texts gives an error instead.</summary>
    public static StringTable? Read(string path, out string? error)
    {
        error = null;
        string code = Path.GetFileNameWithoutExtension(path);
        try
        {
            var bytes = BoundedFile.ReadAllBytes(path, MaxFileBytes);
            var texts = JsonSerializer.Deserialize(bytes, StringTableJson.Default.DictionaryStringString);
            if (texts == null) { error = $"{path}: not an object of texts"; return null; }
            return new StringTable(code, texts);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            error = $"{path}: {e.Message}";
            return null;
        }
    }
}
