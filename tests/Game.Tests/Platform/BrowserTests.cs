/*
 * Checks how SystemBrowser filters web addresses and hands them to an external opener program.
 * Check is tested by itself with a table of addresses. OpenUrl is then run against a real shell
 * script that records its arguments, and against an opener path that does not exist. Both OpenUrl
 * tests read a MemoryLogSink added to the Log beforehand, because a refusal or a failed start
 * shows up as a false result plus a log line, not as an exception.
 */
using Engine;
using Game.Platform;
using Platform.Local;

namespace Game.Tests.Platform;

public class BrowserTests
{
    [Theory]
    [InlineData("https://example.test/ct-policy.html", "https://example.test/ct-policy.html")]
    [InlineData("http://127.0.0.1:8080/ct-policy.html?a=1&b=$(id);x", "http://127.0.0.1:8080/ct-policy.html?a=1&b=$(id);x")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ct-policy.html", null)]
    [InlineData("--help", null)]
    [InlineData("https://example.test/a b", null)]
    [InlineData("https://example.test/\n", null)]
    [InlineData("", null)]
    public void OnlyAbsoluteHttpAddressesPass(string url, string? passed) => Assert.Equal(passed, SystemBrowser.Check(url));

    [Fact]
    public async Task TheAddressReachesTheOpenerAsOneArgumentWithoutAShell()
    {
        // The opener below is a /bin/sh script with Unix file modes, so on Windows the test
        // returns early and counts as passed.
        if (OperatingSystem.IsWindows()) return;
        var dir = Path.Combine(Path.GetTempPath(), "cm-browser-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var record = Path.Combine(dir, "args");
            var opener = Path.Combine(dir, "opener.sh");
            // The script writes its argument count first and then one argument per line, so an
            // address split at any character would raise the count and add lines.
            File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{record}'\n");
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            var browser = new SystemBrowser(log, opener);
            const string url = "http://127.0.0.1/ct-policy.html?x=$(touch%20pwned);rm";
            Assert.True(browser.OpenUrl(url));
            Assert.False(browser.OpenUrl("file:///etc/passwd"));
            Assert.Contains(sink.Messages(LogLevel.Warning), m => m.StartsWith("Browser: refused"));
            // The opener is a separate process, so its record is polled for up to 500 × 10 ms,
            // about 5 seconds.
            for (int i = 0; i < 500 && !File.Exists(record); i++) await Task.Delay(10);
            // The shell's redirect creates the record before printf fills it, so a file that
            // exists may still be blank; the extra wait lets the text arrive.
            await Task.Delay(50);
            Assert.Equal(new[] { "1", url }, File.ReadAllLines(record));
            Assert.False(File.Exists(Path.Combine(dir, "pwned")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AMissingOpenerIsLoggedNotThrown()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        Assert.False(new SystemBrowser(log, "/nonexistent/opener").OpenUrl("https://example.test/"));
        Assert.Single(sink.Messages(LogLevel.Error));
    }
}
