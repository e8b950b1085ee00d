/*
 * Boots the game from its Loading scene on a host the tests drive by hand, and checks what the
 * steps log, when they happen and what they save. A test gets a started game from Boot, advances
 * time with RunSeconds, RunUntil or Tick, then reads the managers through their static ins
 * members. Those statics belong to the game started last, so a fixture is disposed before the next
 * one is started. The time limits are measured from the start of the boot, so running extra time
 * before a check shifts what it sees.
 */
using Engine;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Flow;
using Game.Services;

namespace Game.Tests.Flow;

public class BootTests
{
    /// <summary>
    /// The array order is the expected log order. The boot test filters the warnings down to these
    /// texts before comparing, so an unrelated warning is tolerated, while a missing, repeated or
    /// swapped step fails.
    /// </summary>
    private static readonly string[] BootWarnings =
    {
        "Awake_GameManager", "Start_GameManager_0", "PluginManager_InitAll", "PluginManager_FirstOpen",
        "Start_GameManager_1", "Start_GameManager_2", "Start_GameManager_3", "Start_GameManager_4",
    };

    /// <summary>
    /// Starts the game on the fixture's own directory. Passing the directory of an earlier fixture
    /// makes the new game read what that one saved; null leaves the choice to the fixture. The
    /// caller disposes the result.
    /// </summary>
    private static GameFixture Boot(string? dataDir = null)
    {
        var fx = new GameFixture(dataDir: dataDir);
        GameBootstrap.Start(fx.host, new GameOptions { dataDir = fx.dir });
        return fx;
    }

    [Fact]
    public void BootLogsItsStepsInOrderAndSwitchesToMainAfterTheWaits()
    {
        using var fx = Boot();
        // Minus one means the switch has not happened. The handler is attached before any time
        // runs, and it stores the host's clock, so the limits below apply to the moment of the
        // load and not to when the test looked.
        float switchedAt = -1;
        fx.host.Scenes.sceneLoaded += name => { if (name == "Main") switchedAt = fx.host.Time.time; };
        Assert.True(fx.host.RunUntil(() => switchedAt >= 0, 20f));
        var warnings = fx.log.Messages(LogLevel.Warning).ToList();
        Assert.Equal(BootWarnings, warnings.Where(BootWarnings.Contains));
        Assert.True(switchedAt >= 6.7f, $"switched at {switchedAt}");
        Assert.True(switchedAt < 8f, $"switched at {switchedAt}");
        Assert.Empty(fx.log.Messages(LogLevel.Error));
        Assert.Equal(Scene.Main, GameManager.ins.currentScene);
        Assert.True(GameManager.ins.isLoadedFirstOpen);
        Assert.True(PluginManager.ins.isFirstOpen_Done);
    }

    /// <summary>
    /// The checks fall at 3.0, 3.3, 4.8 and 6.8 seconds after the start. The splash is up at the
    /// first and gone at the second, the bar is part way at the third and full at the fourth. The
    /// runs add up, so changing one moves the later checks.
    /// </summary>
    [Fact]
    public void TheSplashShowsForAboutThreeSecondsAndTheBarFillsAfterIt()
    {
        using var fx = Boot();
        var splash = GameManager.ins.obj_SplashScreen!;
        var bar = SceneController.ins.formLoading!.sliderLoading!;
        fx.host.RunSeconds(3.0f);
        Assert.True(splash.activeSelf);
        Assert.Equal(0f, bar.value);
        fx.host.RunSeconds(0.3f);
        Assert.False(splash.activeSelf);
        fx.host.RunSeconds(1.5f);
        Assert.InRange(bar.value, 0.05f, 0.95f);
        fx.host.RunSeconds(2.0f);
        Assert.Equal(1f, bar.value);
        Assert.True(GameManager.ins.isFormLoading_ProccessDone);
    }

    [Fact]
    public void AFirstStartSavesTheRecordAndASecondStartCountsTheSession()
    {
        string dir;
        using (var first = Boot())
        {
            dir = first.dir;
            // Eight seconds pass the latest moment the boot test allows for the switch to Main, so
            // the record is read after the whole boot. The block then disposes this game before
            // the second one opens the same directory.
            first.host.RunSeconds(8f);
            var text = first.host.Prefs.GetString("GameSave");
            Assert.StartsWith("{\"isNew\":false,\"gold\":200,\"isSound\":false,", text);
            Assert.EndsWith("\"amountLoseCurrentLevel\":0,\"soldiersSaveMatrix\":[]}", text);
        }
        using var second = Boot(dir);
        second.host.RunSeconds(1f);
        Assert.Equal(1, DataManager.ins.gameSave.totalSession);
        // Opening a second store on the same path reads what has reached the disk, not what the
        // running game holds in memory.
        Assert.Contains("\"totalSession\":1,", PreferenceStore.Open(second.PrefsPath, new Log(), second.wall).GetString("GameSave"));
    }

    [Fact]
    public void TheMainSceneFadesInFromBlack()
    {
        using var fx = Boot();
        // RunUntil stops as soon as Main is active, so the fade has hardly begun and the black
        // image must still be nearly opaque.
        fx.host.RunUntil(() => fx.host.Scenes.activeScene == "Main", 20f);
        var black = SceneController.ins.img_Black!;
        Assert.True(black.gameObject.activeSelf);
        Assert.True(black.color.a > 0.9f);
        fx.host.RunSeconds(SceneController.ins.time_FadeIn + 0.1f);
        Assert.False(black.gameObject.activeSelf);
    }

    [Fact]
    public void ChangeSceneFadesOutThenLoadsAndDropsRunningAnimations()
    {
        using var fx = Boot();
        fx.host.RunUntil(() => fx.host.Scenes.activeScene == "Main", 20f);
        fx.host.RunSeconds(1f);
        bool completed = false;
        var probe = fx.host.CreateObject("probe");
        // This five-second animation would finish within the six seconds run at the end if it
        // outlived the scene change. That completed stays false therefore shows it was dropped,
        // not merely unfinished.
        fx.host.Tweens.To(() => 0f, _ => { }, 1f, 5f).OnComplete(() => completed = true);
        int loads = fx.host.Scenes.loadCount;
        GameManager.ins.ChangeScene(Scene.Main);
        var black = SceneController.ins.img_Black!;
        Assert.True(black.gameObject.activeSelf);
        // Half way through the fade the black is about half opaque and nothing has loaded yet. A
        // further full fade time brings the total to one and a half, enough for exactly one load.
        fx.host.RunSeconds(SceneController.ins.time_FadeOut * 0.5f);
        Assert.InRange(black.color.a, 0.2f, 0.8f);
        Assert.Equal(loads, fx.host.Scenes.loadCount);
        fx.host.RunSeconds(SceneController.ins.time_FadeOut);
        Assert.Equal(loads + 1, fx.host.Scenes.loadCount);
        Assert.True(probe.IsDestroyed);
        fx.host.RunSeconds(6f);
        Assert.False(completed);
    }

    private sealed class CountingMeasurer : ITextMeasurer
    {
        public int calls;
        /// <summary>
        /// Half the font size per character, so four characters at size 20 measure 40. The count
        /// matters here, but the layout still needs a plausible width.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) { calls++; return text.Length * fontSize * 0.5f; }
    }

    private sealed class CountingPictures : ITemplateRenderer
    {
        public int calls;
        public bool Render(Template template, TemplateView view, RenderTexture target) { calls++; return false; }
    }

    // The window builds the first scene and runs its first frame on a worker while it opens, and hands
    // it the sound device, the photographer and the font's measures only afterwards: they must need none.
    [Fact]
    public void TheFirstScenesBuildAndFirstFramePlayNoSoundDrawNoPictureAndMeasureNoText()
    {
        using var fx = new GameFixture();
        var measurer = new CountingMeasurer();
        var pictures = new CountingPictures();
        var audio = new SilentAudioBackend();
        // The three counters go in before Start, because the scene is built during it and earlier
        // use would otherwise escape the count.
        fx.host.UI.textMeasurer = measurer;
        fx.host.Pictures.renderer = pictures;
        fx.host.Audio = audio;
        GameBootstrap.Start(fx.host, new GameOptions { dataDir = fx.dir });
        fx.host.Tick();
        Assert.Equal("Loading", fx.host.Scenes.activeScene);
        Assert.Equal((0, 0, 0), (audio.PlayCount, pictures.calls, measurer.calls));
        // Drawing lays the texts out with the host's measurer, on the window's thread.
        SceneController.ins.formLoading!.txt_Percent!.GetLayout();
        Assert.True(measurer.calls > 0, "the loading form's text was laid out without the host's measurer");
    }
}
