/*
 * Plays a geo-IP service on a loopback HTTP server and checks what the consent dialog makes of its
 * answers: which panel shows, what the preferences store and what the log says. Most tests build
 * the dialog alone through Dialog; two run it inside a whole boot through ServiceWorld. Init
 * starts the region lookup, and ShowPopup then shows a panel once the lookup has a result or its
 * time limit has passed. The lookup needs real time while the dialog's own waits count game time,
 * so tests use PaceUntil for the first and RunSeconds for the second.
 */
using System.Text;
using Engine;
using Game.Content.Ads;
using Game.Flow;
using Game.Platform;
using Game.Services;
using Game.Tests.Levels;
using Game.Tests.Platform;

namespace Game.Tests.Services;

public class ConsentTests
{
    /// <summary>The consent dialog alone on a fresh host, asking <paramref name="url"/>.</summary>
    private sealed class Dialog : IDisposable
    {
        /// <summary>
        /// Owns the host, the data folder and the captured log; disposing the dialog disposes it.
        /// </summary>
        public readonly GameFixture fx = new();
        public readonly CDPR_CCPA consent;

        /// <summary>
        /// An empty url stands for "no address set": the lookup then ends with a log line instead
        /// of a request.
        /// </summary>
        public Dialog(string url)
        {
            var settings = SettingsLoader.Load(LevelTestAssets.AssetsDir(), "", new Log());
            settings.geoIpUrl = url;
            var services = PlatformServices.CreateLocal(settings, fx.dir, fx.wall, fx.host.Log);
            // The build scope closes as soon as the layout exists, before a test calls Init or
            // runs a frame.
            using (fx.host.BeginBuild()) consent = ConsentLayout.Build(fx.host, services);
        }

        public EngineHost host => fx.host;

        /// <summary>
        /// Ticks the host with a 5 ms real pause after each frame, so that socket work gets time to
        /// finish. The default 10 seconds give 10 * 200 = 2000 rounds; a delay may overrun, so the
        /// real limit can be longer. Game time moves on as well with each tick.
        /// </summary>
        public async Task<bool> PaceUntil(Func<bool> condition, double realSeconds = 10)
        {
            for (int i = 0; i < realSeconds * 200; i++)
            {
                if (condition()) return true;
                host.Tick();
                await Task.Delay(5);
            }
            // Checks once more, since the last tick or pause may have met the condition.
            return condition();
        }

        public void Dispose() => fx.Dispose();
    }

    /// <summary>
    /// Starts a server for one kind of answer; the caller disposes it. An unknown kind throws, so a
    /// mistyped test row fails at once.
    /// </summary>
    private static LoopbackHttpServer Answer(string kind) => kind switch
    {
        "California" => LoopbackHttpServer.Json("{\"status\":\"success\",\"country\":\"United States\",\"countryCode\":\"US\",\"region\":\"CA\",\"regionName\":\"California\",\"city\":\"Los Angeles\",\"lat\":34.05,\"lon\":-118.24}"),
        "Texas" => LoopbackHttpServer.Json("{\"status\":\"success\",\"countryCode\":\"US\",\"regionName\":\"Texas\",\"lat\":30.2}"),
        "Bavaria" => LoopbackHttpServer.Json("{\"status\":\"success\",\"countryCode\":\"DE\",\"regionName\":\"Bavaria\"}"),
        "lowercase" => LoopbackHttpServer.Json("{\"regionName\":\"california\"}"),
        "no region" => LoopbackHttpServer.Json("{\"status\":\"fail\",\"message\":\"private range\"}"),
        "garbage" => LoopbackHttpServer.Json("<html>not json</html>"),
        "error status" => LoopbackHttpServer.Json("{\"regionName\":\"California\"}", 503, "Service Unavailable"),
        "huge" => new LoopbackHttpServer(async (s, ct) =>
        {
            // The head gives no Content-Length, so the body lasts until the connection closes. 64
            // chunks of 64 KiB make 4 MiB, and the JSON string is never closed, so the region name
            // at its start must not count.
            await LoopbackHttpServer.Write(s, "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n{\"regionName\":\"California\",\"pad\":\"", ct);
            var chunk = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
            for (int i = 0; i < 64; i++) await s.WriteAsync(chunk, ct);
        }),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// True for root itself as well as for anything below it. Both panels hold a button named
    /// Btn_Agree, so a search by name alone could return the one on the other panel.
    /// </summary>
    private static bool Under(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent) if (p == root) return true;
        return false;
    }

    /// <summary>
    /// "detected" means the lookup finished without its error line, not that a region was found:
    /// the 503 row counts as detected although its California body is ignored. The match is exact,
    /// so "california" in lower case gets the GDPR panel. Answers without a usable region leave
    /// detected false and also end at GDPR.
    /// </summary>
    [Theory]
    [InlineData("California", true, true)]
    [InlineData("Texas", true, false)]
    [InlineData("Bavaria", true, false)]
    [InlineData("lowercase", true, false)]
    [InlineData("error status", true, false)]
    [InlineData("no region", false, false)]
    [InlineData("garbage", false, false)]
    [InlineData("huge", false, false)]
    public async Task TheAnswerChoosesThePanelAndTheRegionIsStored(string answer, bool detected, bool california)
    {
        using var server = Answer(answer);
        using var d = new Dialog(server.Url);
        d.consent.Init();
        // Init places the content of both panels at y = -1000 before either is chosen.
        Assert.Equal(new System.Numerics.Vector2(0, -1000), d.consent.transContentGDPR!.anchoredPosition);
        Assert.Equal(new System.Numerics.Vector2(0, -1000), d.consent.transContentCCPA!.anchoredPosition);
        // The detection ends (done, or failed with its error line) before the question is asked.
        Assert.True(await d.PaceUntil(() => d.consent.isDetectCountryDone || d.fx.log.Lines.Any(l => l.message.StartsWith("Lỗi DetectCountry:"))));
        Assert.Equal(detected, d.consent.isDetectCountryDone);
        Assert.Single(server.requests);
        d.consent.ShowPopup();
        // With a finished lookup the panel shows almost at once; after a failed one ShowPopup
        // still waits out DetectLimit before it falls back to GDPR.
        d.host.RunSeconds(detected ? 0.1f : CDPR_CCPA.DetectLimit + 0.1f);
        Assert.Equal(california, d.consent.isCalifornia);
        Assert.Equal(california, d.consent.CCPA!.activeSelf);
        Assert.Equal(!california, d.consent.GDPR!.activeSelf);
        Assert.Same(california ? d.consent.toggleAgeCCPA : d.consent.toggleAgeGDPR, d.consent.chosenToggle);
        Assert.False(d.consent.isComplete);
        // The default of -1 tells a stored 0 from a key that was never written. The region is
        // stored when the panel is chosen, while the consent key waits for the player's answer.
        Assert.Equal(california ? 1 : 0, d.host.Prefs.GetInt(CDPR_CCPA.KeyCalifornia, -1));
        Assert.False(d.host.Prefs.HasKey(CDPR_CCPA.KeyConsent));
    }

    [Theory]
    [InlineData("no region", "Lỗi DetectCountry:the answer names no regionName")]
    // The client refuses such a status line, quoting it in its error text.
    [InlineData("raw bytes", "Bad\\u0001\\u001b[2J\\u0000gone")]
    public async Task WhatTheServerSentIsLoggedAsPlainEscapedText(string answer, string line)
    {
        // Latin1 turns each of these characters into a single byte, so the control characters
        // reach the client unchanged inside the status line.
        using var server = answer == "raw bytes"
            ? new LoopbackHttpServer(async (s, ct) => await s.WriteAsync(Encoding.Latin1.GetBytes(
                "HTTP/1.1 503 Bad\u0001\u001b[2J\u0000gone\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), ct))
            : Answer(answer);
        using var d = new Dialog(server.Url);
        d.consent.Init();
        Assert.True(await d.PaceUntil(() => d.consent.isDetectCountryDone || d.fx.log.Lines.Any(l => l.message.StartsWith("Lỗi DetectCountry:"))));
        var logged = d.fx.log.Lines.Select(l => l.message).ToList();
        Assert.True(logged.Any(m => m.Contains(line)), string.Join("\n", logged));
        // Covers every logged line, not only the expected one: newline and tab are the only
        // control characters let through, and a null reference must not be what ended the lookup.
        Assert.DoesNotContain(logged, m => m.Contains("Object reference") || m.Any(c => c < ' ' && c != '\n' && c != '\t'));
    }

    [Fact]
    public async Task ASlowAnswerIsNotAwaitedPastTheLimit()
    {
        // Accepts the request and holds it for 20 seconds without writing, longer than both the
        // dialog's limit and the client's own timeout.
        using var server = new LoopbackHttpServer(async (s, ct) => await Task.Delay(TimeSpan.FromSeconds(20), ct));
        using var d = new Dialog(server.Url);
        d.consent.Init();
        d.consent.ShowPopup();
        // Stops 0.1 s short of the limit, then steps 0.2 s to end 0.1 s past it, which pins the
        // moment the panel appears from both sides.
        d.host.RunSeconds(CDPR_CCPA.DetectLimit - 0.1f);
        Assert.False(d.consent.GDPR!.activeSelf);
        d.host.RunSeconds(0.2f);
        Assert.True(d.consent.GDPR.activeSelf);
        Assert.False(d.consent.CCPA!.activeSelf);
        Assert.Contains("Detech location lau qua", d.fx.log.Messages(LogLevel.Warning));
        // The popup went on without the lookup, which is still pending here.
        Assert.False(d.consent.isDetectCountryDone);
        // The client gives up by itself: a connection error, logged as such.
        Assert.True(await d.PaceUntil(() => d.consent.isDetectCountryDone, 10));
        Assert.Contains("Request timeout", d.fx.log.Messages(LogLevel.Info));
        // The lookup ending late must not switch or hide the panel the player already sees.
        Assert.True(d.consent.GDPR.activeSelf);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AnAnswerIsStoredHidesThePopupAndIsNotAskedAgain(bool agree, int stored)
    {
        string dir;
        // The inner block disposes the first dialog before prefs.json is read back, so the check
        // sees what reached the disk and not a value in memory.
        using (var d = new Dialog(""))
        {
            dir = d.fx.dir;
            d.consent.Init();
            d.consent.ShowPopup();
            d.host.RunSeconds(0.2f);
            Assert.True(d.consent.GDPR!.activeSelf);
            // Declining needs no tick in the age box; only the agree case sets it before the
            // press.
            var button = d.host.FindObjectsOfType<Engine.UI.Button>().First(b => b.gameObject.name == (agree ? "Btn_Agree" : "BtnNoThanks") && Under(b.transform, d.consent.GDPR.transform));
            if (agree) d.consent.toggleAgeGDPR!.isOn = true; // the player's own tick
            button.Press();
            Assert.True(d.consent.isComplete);
            Assert.Equal(agree, d.consent.isAgree);
            // Hiding switches off the first child and leaves the consent object itself alone.
            Assert.False(d.consent.transform.GetChild(0).gameObject.activeSelf);
            Assert.Contains("Cannot connect: no address is set", d.fx.log.Messages(LogLevel.Info));
        }
        var prefs = PreferenceStore.Open(Path.Combine(dir, "prefs.json"), new Log(), new ManualWallClock(new DateTime(2026, 12, 22)));
        Assert.Equal(stored, prefs.GetInt(CDPR_CCPA.KeyConsent, -1));

        // This dialog has a fresh data folder, so the earlier answer is put in by hand. ShowPopup
        // must then complete without a panel and take isAgree from the stored number, 1 for yes
        // and 0 for no.
        using var again = new Dialog("");
        again.host.Prefs.SetInt(CDPR_CCPA.KeyConsent, stored);
        again.consent.Init();
        again.consent.ShowPopup();
        again.host.RunSeconds(0.2f);
        Assert.True(again.consent.isComplete);
        Assert.Equal(agree, again.consent.isAgree);
        Assert.False(again.consent.GDPR!.activeSelf);
        Assert.False(again.consent.CCPA!.activeSelf);
    }

    /// <summary>
    /// Agreement is what lets the boot go on: until then the scene stays at Loading and no user
    /// property is sent.
    /// </summary>
    [Fact]
    public async Task WithConsentOnTheBootWaitsForTheAnswerAndSetsThePropertiesAfterIt()
    {
        using var server = Answer("California");
        using var w = new ServiceWorld("Loading", s => { s.isCDPR_CCPA = true; s.geoIpUrl = server.Url; });
        var consent = CDPR_CCPA.ins!;
        // Real time comes first for the network answer, then game time for the panel to open.
        Assert.True(await w.PaceUntil(() => consent.isDetectCountryDone, 10));
        Assert.True(w.host.RunUntil(() => consent.CCPA!.activeSelf, 8f));
        // Ten more seconds exceed the whole boot without consent, which ends before 7 s in the
        // next test, so a boot that ignored the dialog would have left Loading by now.
        w.host.RunSeconds(10f);
        Assert.Equal("Loading", w.host.Scenes.activeScene);
        Assert.False(PluginManager.ins.isFirstOpen_Done);
        Assert.DoesNotContain("up:days_played", w.Names());
        var agree = w.host.FindObjectsOfType<Engine.UI.Button>().First(b => b.gameObject.name == "Btn_Agree" && Under(b.transform, consent.CCPA!.transform));
        // The clicks take the real pointer path, so a covered or misplaced control fails here. The
        // age box goes first because agreeing without it is refused.
        w.Click(consent.toggleAgeCCPA!.GetComponent<Engine.UI.RectTransform>()!);
        w.Click(agree.GetComponent<Engine.UI.RectTransform>()!);
        Assert.True(consent.isComplete);
        Assert.True(w.host.RunUntil(() => w.host.Scenes.activeScene == "Main", 5f));
        Assert.Contains("up:days_played", w.Names());
        Assert.Equal(1, w.host.Prefs.GetInt(CDPR_CCPA.KeyConsent));
        Assert.Equal(1, w.host.Prefs.GetInt(CDPR_CCPA.KeyCalifornia));
    }

    [Fact]
    public void WithConsentOffNothingIsAskedAndTheBootTakesItsThreeSeconds()
    {
        using var w = new ServiceWorld("Loading");
        Assert.True(w.host.RunUntil(() => PluginManager.ins.isFirstOpen_Done, 10f));
        // The window runs from 6.5 to 6.9 s of host time, so both a skipped wait and a longer one
        // fail.
        Assert.InRange(w.host.Time.time, 3.6f + 2.9f, 3.6f + 3.3f);
        Assert.False(CDPR_CCPA.ins!.GDPR!.activeSelf);
        Assert.False(CDPR_CCPA.ins.CCPA!.activeSelf);
        // The region key is written when a panel is chosen, so its absence shows that the question
        // never started.
        Assert.False(w.host.Prefs.HasKey(CDPR_CCPA.KeyCalifornia));
    }

    /// <summary>
    /// Texas leads to the GDPR panel and California to CCPA, so the rule is checked on both cards.
    /// </summary>
    [Theory]
    [InlineData("Texas")]
    [InlineData("California")]
    public async Task AgreeNeedsThePlayersOwnTickInTheAgeBoxAndSaysSoOnTheCard(string region)
    {
        using var server = Answer(region);
        using var d = new Dialog(server.Url);
        d.consent.Init();
        Assert.True(await d.PaceUntil(() => d.consent.isDetectCountryDone));
        d.consent.ShowPopup();
        d.host.RunSeconds(0.1f);
        var panel = region == "California" ? d.consent.CCPA! : d.consent.GDPR!;
        var age = region == "California" ? d.consent.toggleAgeCCPA! : d.consent.toggleAgeGDPR!;
        Assert.True(panel.activeSelf);
        // Neither box may start ticked, or the first press below would be accepted without the
        // player's doing.
        Assert.False(d.consent.toggleAgeGDPR!.isOn);
        Assert.False(d.consent.toggleAgeCCPA!.isOn);
        var button = d.host.FindObjectsOfType<Engine.UI.Button>().First(b => b.gameObject.name == "Btn_Agree" && Under(b.transform, panel.transform));

        // A refused press stores nothing and keeps the panel open, with the notice placed under
        // the panel in view.
        button.Press();
        Assert.False(d.consent.isComplete);
        Assert.False(d.host.Prefs.HasKey(CDPR_CCPA.KeyConsent));
        Assert.True(panel.activeInHierarchy);
        var notice = d.consent.shownNotice!;
        Assert.True(Under(notice.transform, panel.transform));
        Assert.True(notice.gameObject.activeInHierarchy);
        Assert.Equal(d.consent.ageNeededText, notice.text);

        // The same button works after the tick, so a refusal does not lock the dialog.
        age.isOn = true;
        button.Press();
        Assert.True(d.consent.isComplete);
        Assert.True(d.consent.isAgree);
        Assert.Equal(1, d.host.Prefs.GetInt(CDPR_CCPA.KeyConsent, -1));
    }

    [Fact]
    public void ThePrivacyLinkOpensOnlyASetAddress()
    {
        using var d = new Dialog("");
        d.consent.Init();
        d.consent.ShowPopup();
        d.host.RunSeconds(0.2f);
        // With no address set, the press logs a warning and writes the reason on the GDPR card,
        // the panel that is open when no region is known.
        d.consent.Btn_Ruler2();
        Assert.Contains("Privacy policy: no address is set", d.fx.log.Messages(LogLevel.Warning));
        // The player sees it on the card too, not only the log.
        Assert.True(d.consent.txt_NoticeGDPR!.gameObject.activeInHierarchy);
        Assert.Equal(d.consent.noPolicyText, d.consent.txt_NoticeGDPR.text);
        // A non-empty address gets past the "not set" check, yet the browser step refuses this
        // scheme and logs that.
        d.consent.privacyPolicyUrl = "javascript:alert(1)";
        d.consent.Btn_Ruler2();
        Assert.Contains(d.fx.log.Messages(LogLevel.Warning), m => m.StartsWith("Browser: refused"));
    }
}
