/*
 * Checks a store of keys and values kept in one JSON file: round trips, files it cannot read, and
 * saves that fail halfway. xUnit creates a new instance of the class for each test case, so the
 * folder, log and clock in the fields are not shared, and Dispose removes the folder. Many tests
 * save and then open a second store on the same path, so the asserted values come from disk and
 * not from memory. Open and Save are expected not to throw; failures show in the log, in Save's
 * result or in MovedAsidePath.
 */
using Engine;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's folders.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly MemoryLogSink _sink = new();
    /// <summary>
    /// A set time makes the name of a moved file predictable: 10:30:00 on 22 December 2026 gives
    /// corrupt-20261222-103000.
    /// </summary>
    private readonly ManualWallClock _clock = new(new DateTime(2026, 12, 22, 10, 30, 0));

    /// <summary>
    /// The sink is attached before any store is opened, so errors logged during Open are caught as
    /// well.
    /// </summary>
    public PreferenceStoreTests() { _log.AddSink(_sink); Directory.CreateDirectory(_dir); }
    /// <summary>
    /// The delete is recursive because tests leave files and subfolders behind.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    [Fact]
    public void ValuesSurviveASaveAndAReopen()
    {
        var store = PreferenceStore.Open(PrefsPath, _log, _clock);
        store.SetInt("CDPR/CCPA", 1);
        // The value is itself JSON with escaped quotes and letters outside ASCII, so it must be
        // escaped on writing and restored exactly on reading.
        store.SetString("GameSave", "{\"gold\":5,\"note\":\"Lỗi \\\"quoted\\\"\"}");
        store.Save();
        var again = PreferenceStore.Open(PrefsPath, _log, _clock);
        Assert.Equal(1, again.GetInt("CDPR/CCPA"));
        Assert.Equal("{\"gold\":5,\"note\":\"Lỗi \\\"quoted\\\"\"}", again.GetString("GameSave"));
        Assert.False(again.HasKey("missing"));
        Assert.Equal(7, again.GetInt("missing", 7));
        // No temporary file may remain once a save has succeeded.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("{\"GameSave\":\"gold \\ud800\"}")] // a lone surrogate cannot be read as a text
    [InlineData("{\"\\udc00\":1}")]
    public void AnUnreadableFileIsMovedAsideAndTheStoreStartsEmpty(string content)
    {
        // In the surrogate cases the escape is written as six plain ASCII characters, so the
        // file's bytes are fine and only turning the escape into text fails, once in a value and
        // once in a key.
        File.WriteAllText(PrefsPath, content);
        var store = PreferenceStore.Open(PrefsPath, _log, _clock);
        Assert.False(store.HasKey("GameSave"));
        Assert.NotNull(store.MovedAsidePath);
        // The content is kept to the letter, so a damaged save can still be looked at or
        // recovered.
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
        // The clock has not moved, so both files get the same time stamp and the name needs
        // something more to stay unique.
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
        // The leftover temporary file is still there, so this save also has to cope with an
        // existing one.
        store.Save();
        Assert.Equal(5, PreferenceStore.Open(PrefsPath, _log, _clock).GetInt("level"));
    }

    [Fact]
    public void AFailedSaveIsLoggedNotThrown()
    {
        var blocked = Path.Combine(_dir, "file-not-folder");
        File.WriteAllText(blocked, "x");
        // The parent of this path is a file, so the store file can neither be found nor created.
        // Open must still return a usable store.
        var store = PreferenceStore.Open(Path.Combine(blocked, "prefs.json"), _log, _clock);
        store.SetInt("a", 1);
        store.Save();
        Assert.Contains(_sink.Messages(LogLevel.Error), m => m.Contains("could not save"));
    }

    [Fact]
    public void ValuesOfOtherKindsAreWrittenBackExactlyAsTheyWere()
    {
        // These raw texts would change if they were parsed and written anew: 1e3 could become
        // 1000, and the spaces inside the list and object would be lost. The value of big is also
        // beyond the int range.
        var kept = new (string key, string raw)[]
        {
            ("flag", "true"), ("ratio", "0.25"), ("big", "12345678901"), ("exp", "1e3"), ("none", "null"),
            ("list", "[1, \"two\", [3]]"), ("obj", "{\"a\": {\"b\": false}}"),
        };
        File.WriteAllText(PrefsPath, "{" + string.Join(",", kept.Select(k => $"\"{k.key}\": {k.raw}")) + ", \"level\": 3}");
        var store = PreferenceStore.Open(PrefsPath, _log, _clock);
        Assert.Null(store.MovedAsidePath);
        Assert.True(store.HasKey("flag"));
        // Asking for a kept value as the wrong kind gives the caller's default and leaves the
        // value in place.
        Assert.Equal(9, store.GetInt("ratio", 9));
        Assert.Equal("x", store.GetString("obj", "x"));
        // Changing another key forces a real save, which has to carry the kept values along.
        store.SetInt("level", 4);
        store.Save();

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(PrefsPath));
        foreach (var (key, raw) in kept)
            Assert.Equal(raw, doc.RootElement.GetProperty(key).GetRawText());
        Assert.Equal(4, doc.RootElement.GetProperty("level").GetInt32());
        // A value set by the game replaces the kept one.
        store.SetString("flag", "on");
        store.Save();
        Assert.Equal("on", PreferenceStore.Open(PrefsPath, _log, _clock).GetString("flag"));
    }

    /// <summary>
    /// The limit is inclusive: a file of exactly MaxFileBytes is read, and one byte more is moved
    /// aside.
    /// </summary>
    [Theory]
    [InlineData(PreferenceStore.MaxFileBytes + 1, true)]
    [InlineData(PreferenceStore.MaxFileBytes, false)]
    public void AFileAboveTheSizeLimitIsMovedAsideUnread(long size, bool movedAside)
    {
        // A valid file of exactly the given size: one long text under one key.
        const string head = "{\"GameSave\":\"", tail = "\"}";
        // The block closes the stream before the file is measured and opened by the store.
        using (var fs = new FileStream(PrefsPath, FileMode.Create))
        {
            fs.Write(System.Text.Encoding.ASCII.GetBytes(head));
            var chunk = new byte[64 * 1024];
            Array.Fill(chunk, (byte)'a');
            // The filler is the size less the 13 bytes of head and 2 of tail. Full 64 KiB chunks
            // are written until the last, which Math.Min cuts short: 70000 bytes left gives 65536
            // and then 4464.
            for (long left = size - head.Length - tail.Length; left > 0; left -= chunk.Length)
                fs.Write(chunk, 0, (int)Math.Min(left, chunk.Length));
            fs.Write(System.Text.Encoding.ASCII.GetBytes(tail));
        }
        // Guards the test's own file building; a wrong size would make the boundary cases
        // meaningless.
        Assert.Equal(size, new FileInfo(PrefsPath).Length);
        var store = PreferenceStore.Open(PrefsPath, _log, _clock);
        Assert.Equal(!movedAside, store.HasKey("GameSave"));
        Assert.Equal(movedAside, store.MovedAsidePath != null);
        Assert.Equal(movedAside, _sink.Messages(LogLevel.Error).Any(m => m.Contains("larger than")));
        if (movedAside) Assert.Equal(size, new FileInfo(store.MovedAsidePath!).Length);
    }

    [Fact]
    public void ASaveTheStoreCouldNotReadBackIsRefusedAndTheOldFileKept()
    {
        var store = PreferenceStore.Open(PrefsPath, _log, _clock);
        store.SetInt("level", 2);
        Assert.True(store.Save());
        // The text alone fills the whole limit, so with its key and quotes the file would be too
        // large for Open to read.
        store.SetString("GameSave", new string('a', (int)PreferenceStore.MaxFileBytes));
        Assert.False(store.Save());
        // The refused save must leave the earlier file in place, still holding level 2.
        Assert.Equal(2, PreferenceStore.Open(PrefsPath, _log, _clock).GetInt("level"));
        Assert.Contains(_sink.Messages(LogLevel.Error), m => m.Contains("could not save"));
    }

    [Fact]
    public void AFailedSaveLeavesNoTemporaryFileBehind()
    {
        // The rename cannot replace a folder, so the save fails after the temporary file was written.
        Directory.CreateDirectory(PrefsPath);
        var store = PreferenceStore.Open(PrefsPath, _log, _clock);
        store.SetInt("a", 1);
        // Save reports the failure through its result as well as the log.
        Assert.False(store.Save());
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Contains(_sink.Messages(LogLevel.Error), m => m.Contains("could not save"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStoreFileThatIsALinkIsWrittenThroughTheLink(bool relativeLink)
    {
        var realDir = Path.Combine(_dir, "real");
        Directory.CreateDirectory(realDir);
        var real = Path.Combine(realDir, "prefs-real.json");
        File.WriteAllText(real, "{\"level\":1}");
        // A relative target is resolved from the folder of the link, not from the working
        // directory, so both forms are tried. Windows may require extra rights to create links.
        File.CreateSymbolicLink(PrefsPath, relativeLink ? Path.Combine("real", "prefs-real.json") : real);
        var store = PreferenceStore.Open(PrefsPath, _log, _clock);
        Assert.Equal(1, store.GetInt("level"));
        store.SetInt("level", 2);
        Assert.True(store.Save());
        // Renaming a temporary file onto the link's own path would replace the link with a plain
        // file. A remaining LinkTarget shows that the link survived, and the next check shows that
        // its target was updated.
        Assert.NotNull(new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(2, PreferenceStore.Open(real, _log, _clock).GetInt("level"));
        Assert.False(File.Exists(real + ".tmp"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }
}
