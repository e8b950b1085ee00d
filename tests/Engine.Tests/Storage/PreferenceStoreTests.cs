using Engine;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly MemoryLogSink _sink = new();
    private readonly ManualWallClock _clock = new(new DateTime(2026, 12, 22, 10, 30, 0));

    public PreferenceStoreTests() { _log.AddSink(_sink); Directory.CreateDirectory(_dir); }
    public void Dispose() => Directory.Delete(_dir, true);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    [Fact]
    public void ValuesSurviveASaveAndAReopen()
    {
        var store = PreferenceStore.Open(PrefsPath, _log, _clock);
        store.SetInt("CDPR/CCPA", 1);
        store.SetString("GameSave", "{\"gold\":5,\"note\":\"Lỗi \\\"quoted\\\"\"}");
        store.Save();
        var again = PreferenceStore.Open(PrefsPath, _log, _clock);
        Assert.Equal(1, again.GetInt("CDPR/CCPA"));
        Assert.Equal("{\"gold\":5,\"note\":\"Lỗi \\\"quoted\\\"\"}", again.GetString("GameSave"));
        Assert.False(again.HasKey("missing"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void AnUnreadableFileIsMovedAsideAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var store = PreferenceStore.Open(PrefsPath, _log, _clock);
        Assert.False(store.HasKey("GameSave"));
        Assert.NotNull(store.MovedAsidePath);
        Assert.Equal(content, File.ReadAllText(store.MovedAsidePath!));
        Assert.Contains("corrupt-20261222-103000", store.MovedAsidePath);
        Assert.NotEmpty(_sink.Messages(LogLevel.Error));
        // Saving afterwards writes a fresh file and leaves the old content aside untouched.
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, PreferenceStore.Open(PrefsPath, _log, _clock).GetInt("a"));
        Assert.Equal(content, File.ReadAllText(store.MovedAsidePath!));
    }

    [Fact]
    public void ASecondCorruptFileOnTheSameSecondGetsItsOwnName()
    {
        File.WriteAllText(PrefsPath, "{");
        var first = PreferenceStore.Open(PrefsPath, _log, _clock).MovedAsidePath;
        File.WriteAllText(PrefsPath, "{{");
        var second = PreferenceStore.Open(PrefsPath, _log, _clock).MovedAsidePath;
        Assert.NotEqual(first, second);
        Assert.Equal("{", File.ReadAllText(first!));
        Assert.Equal("{{", File.ReadAllText(second!));
    }

    [Fact]
    public void ALeftoverTemporaryFileFromACrashDoesNotReplaceTheStore()
    {
        var store = PreferenceStore.Open(PrefsPath, _log, _clock);
        store.SetInt("level", 4);
        store.Save();
        // A crash between writing the temporary file and renaming it leaves a torn temporary file.
        File.WriteAllText(PrefsPath + ".tmp", "{\"level\":");
        Assert.Equal(4, PreferenceStore.Open(PrefsPath, _log, _clock).GetInt("level"));
        store.SetInt("level", 5);
        store.Save();
        Assert.Equal(5, PreferenceStore.Open(PrefsPath, _log, _clock).GetInt("level"));
    }

    [Fact]
    public void AFailedSaveIsLoggedNotThrown()
    {
        var blocked = Path.Combine(_dir, "file-not-folder");
        File.WriteAllText(blocked, "x");
        var store = PreferenceStore.Open(Path.Combine(blocked, "prefs.json"), _log, _clock);
        store.SetInt("a", 1);
        store.Save();
        Assert.Contains(_sink.Messages(LogLevel.Error), m => m.Contains("could not save"));
    }
}
