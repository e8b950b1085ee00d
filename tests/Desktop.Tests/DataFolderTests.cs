/*
 * Each test writes a prefs.json by hand into a temporary folder, runs the program headless on it
 * through Crowdmerge.Run, then checks the exit code and what is left in the folder. The record is
 * JSON held as a string inside the JSON of prefs.json, so SeedRecord wraps it on the way in and
 * StoredRecord takes off that outer layer on the way out. Two of the tests start the program under
 * strace, which makes chosen system calls fail on one path, and so they need strace on the PATH.
 */
using System.Text.Json;

namespace Desktop.Tests;

/// <summary>Runs the real program headless on damaged records and on a disk that fails under it.</summary>
public class DataFolderTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private static string SeedRecord(string data, string record)
    {
        var prefs = Path.Combine(data, "prefs.json");
        File.WriteAllText(prefs, JsonSerializer.Serialize(new Dictionary<string, string> { ["GameSave"] = record }));
        return prefs;
    }

    /// <summary>
    /// Throws when GameSave is missing or is not a string, so a prefs file that lost its record
    /// fails the calling test here.
    /// </summary>
    private static string StoredRecord(string prefs)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
        return doc.RootElement.GetProperty("GameSave").GetString()!;
    }

    [Fact]
    public void ARecordWithANullLayoutPlaysOnAndIsStoredWithAnEmptyOne()
    {
        var data = Crowdmerge.TempDir("nulllayout");
        var prefs = SeedRecord(data, "{\"isNew\":false,\"gold\":500,\"level\":2,\"soldiersSaveMatrix\":null}");
        var r = Crowdmerge.Run(new[] { "--headless", "--frames", "700", "--data-dir", data }, Timeout);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var log = File.ReadAllLines(Path.Combine(data, "game.log"));
        // With a predicate, Single wants exactly one match, so a silent repair fails and so does a
        // message that is logged again and again.
        Assert.Single(log, l => l.Contains("soldiersSaveMatrix"));
        using var record = JsonDocument.Parse(StoredRecord(prefs));
        // GetArrayLength throws on a JSON null, so this also proves that the null was replaced in
        // the stored record.
        Assert.Equal(0, record.RootElement.GetProperty("soldiersSaveMatrix").GetArrayLength());
        Assert.Equal(500, record.RootElement.GetProperty("gold").GetInt32());
        Assert.Equal(2, record.RootElement.GetProperty("level").GetInt32());
    }

    [Theory]
    [InlineData("fsync", "EIO")]            // the flush to disk fails
    [InlineData("write,pwrite64", "ENOSPC")] // the disk is full
    [InlineData("ftruncate", "EIO")]        // the temporary file is made, but opening it fails after that
    public void ASaveThatCannotReachTheDiskKeepsTheOldFileAndLeavesNoTemporaryFile(string calls, string error)
    {
        var strace = Crowdmerge.FindOnPath("strace");
        Assert.True(strace != null, "strace is missing: install the strace package (bash scripts/test.sh does this when run as root)");
        var data = Crowdmerge.TempDir("diskfault");
        var prefs = SeedRecord(data, "{\"isNew\":false,\"gold\":321,\"totalSession\":4}");
        var before = File.ReadAllBytes(prefs);
        // The -P filter below matches on this path, so it has to equal the name the program saves
        // through; with another name no call would fail.
        var tmp = prefs + ".tmp";
        // Only calls on the temporary file fail, so the log and everything else still work.
        var r = Crowdmerge.Run(new[] { "--headless", "--frames", "30", "--data-dir", data }, Timeout, strace,
            new[] { "-f", "-qq", "-o", "/dev/null", "-P", tmp, "-e", $"inject={calls}:error={error}" });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        // Compares raw bytes, so even a rewrite with the same values in another layout counts as a
        // change.
        Assert.Equal(before, File.ReadAllBytes(prefs));
        Assert.False(File.Exists(tmp), "the temporary file was left behind");
        // Proves that the fault was met: without this line, an unchanged file could just mean that
        // no save was tried.
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "game.log")), l => l.Contains("[ERROR] PreferenceStore: could not save"));
    }

    [Fact]
    public void ARecordWhoseFileCannotBeLookedUpIsReadNotReplacedByAFreshOne()
    {
        var strace = Crowdmerge.FindOnPath("strace");
        Assert.True(strace != null, "strace is missing: install the strace package (bash scripts/test.sh does this when run as root)");
        var data = Crowdmerge.TempDir("statfault");
        var prefs = SeedRecord(data, "{\"isNew\":false,\"gold\":321,\"totalSession\":4}");
        // Asking whether the file is there fails (a failing disk or network folder); opening it still works.
        var r = Crowdmerge.Run(new[] { "--headless", "--frames", "30", "--data-dir", data }, Timeout, strace,
            new[] { "-f", "-qq", "-o", "/dev/null", "-P", prefs, "-e", "inject=stat,lstat,newfstatat,statx:error=EIO" });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        // The pattern also picks up siblings whose names begin with prefs.json, so a copy set
        // aside under such a name must hold the old record too.
        var kept = Directory.GetFiles(data, "prefs.json*").Select(f => StoredRecord(f)).ToList();
        Assert.All(kept, record =>
        {
            using var doc = JsonDocument.Parse(record);
            Assert.Equal(321, doc.RootElement.GetProperty("gold").GetInt32());
            // At least 4, not exactly 4, because the run may add its own session to the seeded
            // count.
            Assert.True(doc.RootElement.GetProperty("totalSession").GetInt32() >= 4, record);
        });
    }
}
