/*
 * Builds the run's GameSettings in up to two passes. Load starts from a new object's defaults and
 * calls ApplyFile for each folder; ApplyFile reads the text, and Apply parses it and walks its
 * members in order. Each member is looked up by name in a table of setters, which check the JSON
 * value and either write it into the shared settings object and return null, or return the broken
 * rule for Refuse to log. Writes go straight into that object, so the later pass wins and a
 * refused value leaves what was there.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Game.Platform;

namespace Game.Services;

/// <summary>
/// Reads the shipped settings.json, then lets a settings.json in the data folder override it field by
/// field. Every value is checked for its form; one that does not fit is refused with one log line that
/// names the field (never its value: one of them is the ad account key) and the earlier value stays.
/// A file that is missing or not JSON changes nothing and is told in one line.
/// </summary>
public static partial class SettingsLoader
{
    /// <summary>
    /// Returns null once the value is stored, or a phrase naming the accepted form. Refuse puts
    /// that phrase after "it must be", so a new setter's text has to fit that sentence.
    /// </summary>
    private delegate string? Setter(JsonElement value, GameSettings settings);

    /// <summary>
    /// Names match exactly, case included: "isios" misses the table and is ignored with a warning.
    /// "adSimulator" is absent because Apply handles that nested object itself, through the second
    /// table.
    /// </summary>
    private static readonly Dictionary<string, Setter> Fields = new()
    {
        ["MaxSdkKey"] = (v, s) => Text(v, SdkKeyForm(), "86 letters, digits, '-' or '_'", x => s.MaxSdkKey = x),
        ["InterstitialAdUnitId"] = (v, s) => Text(v, UnitIdForm(), UnitIdRule, x => s.InterstitialAdUnitId = x),
        ["RewardedAdUnitId"] = (v, s) => Text(v, UnitIdForm(), UnitIdRule, x => s.RewardedAdUnitId = x),
        ["BannerAdUnitId"] = (v, s) => Text(v, UnitIdForm(), UnitIdRule, x => s.BannerAdUnitId = x),
        ["InterstitialAdUnitId_IOS"] = (v, s) => Text(v, UnitIdForm(), UnitIdRule, x => s.InterstitialAdUnitId_IOS = x),
        ["RewardedAdUnitId_IOS"] = (v, s) => Text(v, UnitIdForm(), UnitIdRule, x => s.RewardedAdUnitId_IOS = x),
        ["BannerAdUnitId_IOS"] = (v, s) => Text(v, UnitIdForm(), UnitIdRule, x => s.BannerAdUnitId_IOS = x),
        ["isIOS"] = (v, s) => Bool(v, x => s.isIOS = x),
        ["geoIpUrl"] = (v, s) => Url(v, x => s.geoIpUrl = x),
        ["privacyPolicyUrl"] = (v, s) => Url(v, x => s.privacyPolicyUrl = x),
        ["analyticsEndpoint"] = (v, s) => Url(v, x => s.analyticsEndpoint = x),
        ["isCDPR_CCPA"] = (v, s) => Bool(v, x => s.isCDPR_CCPA = x),
        ["isCheat"] = (v, s) => Bool(v, x => s.isCheat = x),
        ["isDevelopmentBuild"] = (v, s) => Bool(v, x => s.isDevelopmentBuild = x),
        ["isEditor"] = (v, s) => Bool(v, x => s.isEditor = x),
        ["network"] = (v, s) => Network(v, s),
    };

    /// <summary>
    /// Keyed by the bare member name; the "adSimulator." prefix is added for the log. The number
    /// bounds are inclusive, and seed must fit an Int32, so 1.5 and 3000000000 are both refused.
    /// </summary>
    private static readonly Dictionary<string, Setter> SimulatorFields = new()
    {
        ["fillRate"] = (v, s) => Number(v, 0, 1, x => s.adSimulator.fillRate = x),
        ["loadLatency"] = (v, s) => Number(v, 0, 60, x => s.adSimulator.loadLatency = x),
        ["loadFailureRate"] = (v, s) => Number(v, 0, 1, x => s.adSimulator.loadFailureRate = x),
        ["displayFailureRate"] = (v, s) => Number(v, 0, 1, x => s.adSimulator.displayFailureRate = x),
        ["seed"] = (v, s) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int seed) ? Set(() => s.adSimulator.seed = seed) : "a whole number",
        ["countryCode"] = (v, s) => Text(v, CountryForm(), "two capital letters", x => s.adSimulator.countryCode = x),
    };

    private const string UnitIdRule = "16 lower-case hexadecimal digits";

    /// <summary>The shipped file of <paramref name="assetsDir"/>, overridden by the one in <paramref name="dataDir"/>.</summary>
    public static GameSettings Load(string assetsDir, string dataDir, Log log)
    {
        var settings = new GameSettings();
        ApplyFile(settings, Path.Combine(assetsDir, GameSettings.FileName), "shipped", log);
        // Combining an empty folder with the file name would give a relative path and pick up a
        // settings file from the working directory, so no data folder means no second pass.
        if (!string.IsNullOrEmpty(dataDir))
            ApplyFile(settings, Path.Combine(dataDir, GameSettings.FileName), "data folder", log);
        return settings;
    }

    /// <summary>The most a settings file may hold; a larger one (or one that is not a regular file) changes nothing.</summary>
    public const long MaxFileBytes = 256 * 1024;

    /// <summary>Applies the fields of the file at <paramref name="path"/> to <paramref name="settings"/>.</summary>
    public static void ApplyFile(GameSettings settings, string path, string where, Log log)
    {
        string text;
        // I/O and access failures end here as one log line with the settings untouched; other
        // exception types reach the caller.
        try
        {
            if (!File.Exists(path))
            {
                // The label does more than name the source: the exact text "shipped" makes a
                // missing file an error, while any other label makes it an information line.
                if (where == "shipped") log.Error($"{GameSettings.FileName}: the shipped file {path} is missing; using the built-in defaults");
                else log.Info($"{GameSettings.FileName}: none in the data folder; using the shipped settings");
                return;
            }
            text = BoundedFile.ReadAllText(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{GameSettings.FileName} ({where}): cannot read {path}: {e.Message}; it changes nothing");
            return;
        }
        Apply(settings, text, where, log);
    }

    /// <summary>Applies the fields of <paramref name="json"/> to <paramref name="settings"/>.</summary>
    public static void Apply(GameSettings settings, string json, string where, Log log)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted, so a hand-edited file does not lose all
            // its fields over them.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            log.Error($"{GameSettings.FileName} ({where}): not JSON ({e.Message}); it changes nothing");
            return;
        }
        // Elements cannot be read once the document is disposed. The setters store strings,
        // numbers and flags taken out of it, so the settings outlive it.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"{GameSettings.FileName} ({where}): not a JSON object; it changes nothing");
                return;
            }
            // Has to come before the loop: reading such text throws InvalidOperationException,
            // which Apply does not catch, and the fields ahead of it would already be stored.
            if (UnreadableText(doc.RootElement) is { } fault)
            {
                log.Error($"{GameSettings.FileName} ({where}): not JSON ({fault}); it changes nothing");
                return;
            }
            // Duplicate members are kept and come in file order, so the last valid one wins: isIOS
            // true followed by isIOS "no" is refused the second time and stays true.
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name == "adSimulator")
                {
                    if (p.Value.ValueKind != JsonValueKind.Object)
                    {
                        Refuse(log, where, "adSimulator", "an object");
                        continue;
                    }
                    foreach (var q in p.Value.EnumerateObject()) ApplyField(SimulatorFields, settings, q, "adSimulator." + q.Name, where, log);
                    continue;
                }
                ApplyField(Fields, settings, p, p.Name, where, log);
            }
        }
    }

    /// <summary>
    /// Why some name or text in <paramref name="e"/> cannot be read (an escaped lone surrogate parses but
    /// throws when read), or null. Checked before anything is applied, so such a file changes nothing.
    /// </summary>
    private static string? UnreadableText(JsonElement e)
    {
        // The level that fails turns the exception into its message, and the levels above hand the
        // first message up. The parser's default depth limit of 64 bounds the recursion.
        try
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.String:
                    e.GetString();
                    return null;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray())
                        if (UnreadableText(item) is { } inItem) return inItem;
                    return null;
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                    {
                        // Reading the name is itself the test, as the check of the value does not
                        // cover it.
                        _ = p.Name;
                        if (UnreadableText(p.Value) is { } inValue) return inValue;
                    }
                    return null;
                default:
                    return null;
            }
        }
        catch (InvalidOperationException x)
        {
            return x.Message;
        }
    }

    private static void ApplyField(Dictionary<string, Setter> table, GameSettings settings, JsonProperty p, string fullName, string where, Log log)
    {
        if (!table.TryGetValue(p.Name, out var set))
        {
            log.Warning($"{GameSettings.FileName} ({where}): unknown field {fullName} ignored");
            return;
        }
        var rule = set(p.Value, settings);
        if (rule != null) Refuse(log, where, fullName, rule);
    }

    private static void Refuse(Log log, string where, string field, string rule) =>
        log.Error($"{GameSettings.FileName} ({where}): {field} refused, it must be {rule}; the earlier value is kept");

    /// <summary>
    /// Lets a setter written as one conditional expression run an assignment and report success, as
    /// seed does.
    /// </summary>
    private static string? Set(Action apply)
    {
        apply();
        return null;
    }

    private static string? Text(JsonElement v, Regex form, string rule, Action<string> apply)
    {
        // The kind test rules out JSON null, for which GetString returns null, and numbers, for
        // which it throws.
        if (v.ValueKind != JsonValueKind.String) return rule;
        var s = v.GetString()!;
        if (!form.IsMatch(s)) return rule;
        apply(s);
        return null;
    }

    private static string? Bool(JsonElement v, Action<bool> apply)
    {
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return "true or false";
        apply(v.GetBoolean());
        return null;
    }

    private static string? Number(JsonElement v, double min, double max, Action<double> apply)
    {
        string rule = $"a number from {min} to {max}";
        // TryGetDouble throws on a value that is not a number, so the kind test stands first. With
        // bounds 0 and 1, 1 is stored and 1.01 returns "a number from 0 to 1".
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d) || d < min || d > max) return rule;
        apply(d);
        return null;
    }

    private static string? Url(JsonElement v, Action<string> apply)
    {
        const string rule = "empty or an absolute http or https address";
        if (v.ValueKind != JsonValueKind.String) return rule;
        var s = v.GetString()!;
        // An empty string skips the address check and is stored, so the data folder's file can
        // blank an address that the shipped file set.
        if (s.Length != 0 && WebAddress.Check(s) == null) return rule;
        apply(s);
        return null;
    }

    /// <summary>
    /// The comparison is case-sensitive: "Online" is refused and the mode stays as it was.
    /// </summary>
    private static string? Network(JsonElement v, GameSettings s)
    {
        const string rule = "\"auto\", \"online\" or \"offline\"";
        if (v.ValueKind != JsonValueKind.String) return rule;
        switch (v.GetString())
        {
            case "auto": s.network = NetworkMode.Auto; return null;
            case "online": s.network = NetworkMode.Online; return null;
            case "offline": s.network = NetworkMode.Offline; return null;
            default: return rule;
        }
    }

    /// <summary>
    /// Ends in \z because $ would also match before a final newline, letting 86 valid characters
    /// plus a line feed through. The two forms below end the same way.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9_-]{86}\z")]
    private static partial Regex SdkKeyForm();

    [GeneratedRegex(@"^[0-9a-f]{16}\z")]
    private static partial Regex UnitIdForm();

    [GeneratedRegex(@"^[A-Z]{2}\z")]
    private static partial Regex CountryForm();
}
