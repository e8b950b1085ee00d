/*
 * Tests how SettingsLoader combines the shipped settings file with an optional file in a data
 * folder, and what it logs on the way. Shipped gives the baseline, WithDataFile writes an override
 * and loads again, and the tests compare the two results field by field or as JSON. One bad value
 * costs only its own field, while a file that cannot be read as a JSON object is dropped whole.
 * Both helpers log to the same sink, so the tests that count error lines after calling both rely
 * on the baseline load logging no errors.
 */
using Engine;
using Game.Platform;
using Game.Tests.Levels;
using Game.Services;

namespace Game.Tests.Platform;

public class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own folder
    /// and a fresh sink, and Dispose removes the folder afterwards.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cm-settings-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();

    public SettingsTests()
    {
        Directory.CreateDirectory(_dir);
        _log.AddSink(_sink);
    }

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// _dir is not passed here, so an override written by WithDataFile cannot leak into the
    /// baseline.
    /// </summary>
    private GameSettings Shipped() => SettingsLoader.Load(LevelTestAssets.AssetsDir(), "", _log);

    private GameSettings WithDataFile(string json)
    {
        // The file has to be in place before Load runs, under the name the loader looks for.
        File.WriteAllText(Path.Combine(_dir, GameSettings.FileName), json);
        return SettingsLoader.Load(LevelTestAssets.AssetsDir(), _dir, _log);
    }

    [Fact]
    public void TheShippedFileIsCompleteValidAndKeepsEveryOutsideServiceOff()
    {
        var s = Shipped();
        Assert.Empty(_sink.Lines);
        // Only the form is checked: 86 letters, digits, underscores or hyphens for the key, and 16
        // lower-case hex digits for each ad unit id below.
        Assert.Matches("^[A-Za-z0-9_-]{86}$", s.MaxSdkKey);
        foreach (var id in new[] { s.InterstitialAdUnitId, s.RewardedAdUnitId, s.BannerAdUnitId, s.InterstitialAdUnitId_IOS, s.RewardedAdUnitId_IOS, s.BannerAdUnitId_IOS })
            Assert.Matches("^[0-9a-f]{16}$", id);
        Assert.Equal("", s.geoIpUrl);
        Assert.False(s.isCDPR_CCPA);
        Assert.False(s.isCheat);
        Assert.False(s.isDevelopmentBuild);
        Assert.False(s.isEditor);
        Assert.Equal(NetworkMode.Auto, s.network);
    }

    [Fact]
    public void TheDataFolderOverridesFieldByField()
    {
        var shipped = Shipped();
        var s = WithDataFile("""
            { "isCDPR_CCPA": true, "geoIpUrl": "http://127.0.0.1:9/json", "network": "offline",
              "adSimulator": { "fillRate": 0.25, "seed": 7 } }
            """);
        Assert.True(s.isCDPR_CCPA);
        Assert.Equal("http://127.0.0.1:9/json", s.geoIpUrl);
        Assert.Equal(NetworkMode.Offline, s.network);
        Assert.Equal(0.25, s.adSimulator.fillRate);
        Assert.Equal(7, s.adSimulator.seed);
        // The override does contain an adSimulator object but no loadLatency in it, so this shows
        // that nested objects are merged by field and not replaced as a whole.
        Assert.Equal(shipped.adSimulator.loadLatency, s.adSimulator.loadLatency);
        Assert.Equal(shipped.MaxSdkKey, s.MaxSdkKey);
        Assert.Equal(shipped.RewardedAdUnitId, s.RewardedAdUnitId);
        Assert.DoesNotContain(_sink.Lines, l => l.level == LogLevel.Error);
    }

    /// <summary>
    /// Several values miss by a single rule: the first ad unit id has 16 hex digits but in upper
    /// case, the second has 15 instead of 16, the fill rate lies above 1, the latency is negative
    /// and the seed is not a whole number.
    /// </summary>
    [Theory]
    [InlineData("MaxSdkKey", "\"short\"")]
    [InlineData("MaxSdkKey", "\"AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=\"")]
    [InlineData("RewardedAdUnitId", "\"ABCDEF0123456789\"")]
    [InlineData("BannerAdUnitId_IOS", "\"0123456789abcde\"")]
    [InlineData("isCDPR_CCPA", "\"yes\"")]
    [InlineData("geoIpUrl", "\"file:///etc/passwd\"")]
    [InlineData("privacyPolicyUrl", "\"javascript:alert(1)\"")]
    [InlineData("network", "\"sometimes\"")]
    [InlineData("adSimulator.fillRate", "1.5")]
    [InlineData("adSimulator.loadLatency", "-1")]
    [InlineData("adSimulator.seed", "2.5")]
    [InlineData("adSimulator.countryCode", "\"usa\"")]
    public void AValueOfTheWrongFormIsRefusedWithOneLineNamingTheFieldAndTheShippedValueStays(string field, string value)
    {
        var shipped = Shipped();
        // A dotted name becomes a nested object: adSimulator.seed with 2.5 gives { "adSimulator":
        // { "seed": 2.5 }, "isCheat": true }. The valid isCheat beside it shows that the rest of
        // the file still applies.
        string json = field.StartsWith("adSimulator.")
            ? $"{{ \"adSimulator\": {{ \"{field["adSimulator.".Length..]}\": {value} }}, \"isCheat\": true }}"
            : $"{{ \"{field}\": {value}, \"isCheat\": true }}";
        var s = WithDataFile(json);
        var errors = _sink.Messages(LogLevel.Error).ToList();
        var line = Assert.Single(errors);
        Assert.Contains(field + " refused", line);
        // The log line names the field but must not repeat the refused value; the quotes are
        // trimmed so that the bare text is searched for.
        Assert.DoesNotContain(value.Trim('"'), line);
        Assert.True(s.isCheat);
        // isCheat was changed on purpose, so Without sets it to false on both sides, and the JSON
        // texts then differ if any other serialized field moved.
        Assert.Equal(JsonFields.ToJson(Without(shipped)), JsonFields.ToJson(Without(s)));
    }

    private static GameSettings Without(GameSettings s)
    {
        var c = s.Clone();
        c.isCheat = false;
        return c;
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    // Escapes of lone surrogates: JSON in form, but no text can be read from them.
    [InlineData("{ \"\\udc00\": 1 }")]
    [InlineData("{ \"isCheat\": true, \"geoIpUrl\": \"\\ud800\" }")]
    [InlineData("{ \"adSimulator\": { \"countryCode\": \"\\udfff\" } }")]
    [InlineData("{ \"isCheat\": true, \"note\": [\"\\ud800\"] }")]
    public void ADataFileThatIsNotAJsonObjectLeavesTheShippedSettingsWithOneLine(string text)
    {
        var shipped = Shipped();
        var s = WithDataFile(text);
        Assert.Single(_sink.Messages(LogLevel.Error));
        // Here isCheat is compared too. Two of the cases set it to true next to an unreadable
        // string, and it must not get through, unlike in the test of single refused values.
        Assert.Equal(JsonFields.ToJson(shipped), JsonFields.ToJson(s));
    }

    [Fact]
    public void MissingFilesAreToldAndLeaveDefaults()
    {
        // The fresh folder serves as both assets and data folder, so neither file exists. The
        // missing shipped file is an error, the missing override merely information.
        var s = SettingsLoader.Load(_dir, _dir, _log);
        Assert.Single(_sink.Messages(LogLevel.Error), m => m.Contains("missing"));
        Assert.Single(_sink.Messages(LogLevel.Info), m => m.Contains("none in the data folder"));
        Assert.Equal("", s.MaxSdkKey);
        Assert.False(s.isCDPR_CCPA);
    }

    [Fact]
    public void AnUnknownFieldIsToldAndIgnored()
    {
        WithDataFile("{ \"isCdpr\": true }");
        Assert.Contains(_sink.Messages(LogLevel.Warning), m => m.Contains("unknown field isCdpr"));
    }
}
