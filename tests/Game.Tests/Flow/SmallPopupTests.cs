/*
 * Opens the settings, lose, developer and no-internet popups through SceneController, presses
 * their buttons by method call or simulated input, and checks the effect on the save record,
 * sound, adverts and scene loads. Most tests build a PopupWorld, set the record or GameManager
 * flags, and only then open the popup, which stays reachable through its current_popup field. Time
 * moves only when the host is run or ticked, so delays are tested by running it for a chosen span.
 * Reload stands between a button that leaves the scene and the checks on the next one.
 */
using Engine;
using Engine.UI;
using Game.Content.Sounds;
using Game.Core;
using Game.Flow;
using Game.Run;

namespace Game.Tests.Flow;

public class SmallPopupTests
{
    /// <summary>
    /// The enum's number is the index into the bank, so the two must keep the same order.
    /// </summary>
    private static AudioClip Music(BGMusic m) => GameSoundBank.music[(int)m];
    private static AudioClip Effect(SoundEffect e) => GameSoundBank.effects[(int)e];

    // ---- settings ----

    [Theory]
    [InlineData(80, 80)]
    [InlineData(0, 80)]
    [InlineData(80, 0)]
    [InlineData(0, 0)]
    public void TheSwitchesShowTheFacesOfTheRecord(int music, int sound)
    {
        using var w = new PopupWorld();
        // Set before opening, as the switches are never pressed here: the faces have to come from
        // the record when the popup opens.
        w.save.volumeMusic = music;
        w.save.volumeSound = sound;
        w.sc.ShowPopupSetting();
        var p = w.sc.current_popupSetting!;
        Assert.Equal(music > 0, p.obj_MusicOn!.activeSelf);
        Assert.Equal(music == 0, p.obj_MusicOff!.activeSelf);
        Assert.Equal(sound > 0, p.obj_SoundOn!.activeSelf);
        Assert.Equal(sound == 0, p.obj_SoundOff!.activeSelf);
    }

    [Fact]
    public void TheMusicSwitchSilencesTheTuneAndSwitchedBackOnStartsTheMenuTuneMidRun()
    {
        using var w = new PopupWorld(realSound: true);
        SoundManager.ins.PlayMusic(BGMusic.Run1);
        // Lets the run tune get two seconds in, so that the time check at the end can tell a fresh
        // start from a resumed one.
        w.host.RunSeconds(2f);
        w.sc.ShowPopupSetting();
        var p = w.sc.current_popupSetting!;
        // The same source is held across both presses, so clip, volume and position are read from
        // one player.
        var tune = SoundManager.ins.bgMusic!.source!;
        // The HUD started the menu tune with the scene.
        int menuPlays = w.audio.PlayCountOf(Music(BGMusic.Menu));

        p.Btn_Music();
        Assert.Equal(0, w.save.volumeMusic);
        Assert.Equal(0f, tune.volume);
        // An unchanged play count proves that switching off only swaps the clip and starts
        // nothing.
        Assert.Equal(menuPlays, w.audio.PlayCountOf(Music(BGMusic.Menu)));
        // The player now holds the menu tune, not started: the run tune does not go on beneath it.
        Assert.Same(Music(BGMusic.Menu), tune.clip);
        Assert.False(tune.isPlaying);
        Assert.False(w.audio.IsPlaying(Music(BGMusic.Run1)));
        Assert.True(p.obj_MusicOff!.activeSelf);

        p.Btn_Music();
        Assert.Equal(80, w.save.volumeMusic);
        Assert.True(w.audio.IsPlaying(Music(BGMusic.Menu)));
        Assert.False(w.audio.IsPlaying(Music(BGMusic.Run1)));
        // The position is back at the start although the run tune had played for two seconds.
        Assert.InRange(tune.time, 0f, 0.001f);
        Assert.True(p.obj_MusicOn!.activeSelf);
    }

    [Fact]
    public void TheSoundSwitchClicksOnlyWhenItIsSwitchedBackOn()
    {
        using var w = new PopupWorld(realSound: true);
        w.sc.ShowPopupSetting();
        var p = w.sc.current_popupSetting!;
        var click = Effect(SoundEffect.ClickButton);
        // Opening the popup may already have clicked, so the presses are measured against this
        // count: off leaves it as it is, back on adds exactly one.
        int before = w.audio.PlayCountOf(click);
        p.Btn_Sound();
        Assert.Equal(0, w.save.volumeSound);
        Assert.Equal(before, w.audio.PlayCountOf(click));
        Assert.True(p.obj_SoundOff!.activeSelf);
        p.Btn_Sound();
        Assert.Equal(80, w.save.volumeSound);
        Assert.Equal(before + 1, w.audio.PlayCountOf(click));
    }

    [Fact]
    public void TheSwitchesLeaveTheStoredRecordUntilTheNextSave()
    {
        using var w = new PopupWorld();
        w.sc.ShowPopupSetting();
        var p = w.sc.current_popupSetting!;
        // The presses change the record in memory; the stored string has to stay identical until
        // SaveData writes it.
        string stored = w.host.Prefs.GetString("GameSave");
        p.Btn_Music();
        p.Btn_Sound();
        Assert.Equal(stored, w.host.Prefs.GetString("GameSave"));
        DataManager.ins.SaveData();
        // Matches the two fields side by side in the JSON, so reordering them in the record or
        // putting one between them fails here.
        Assert.Contains("\"volumeMusic\":0,\"volumeSound\":0", w.host.Prefs.GetString("GameSave"));
    }

    // ---- lose ----

    [Theory]
    [InlineData(3, new[] { false, true, false })]
    [InlineData(2, new[] { false, false, false })]
    [InlineData(6, new[] { false, true, false, true })]
    public void EverySecondDefeatFromTheThirdWonLevelOnShowsAnInterstitial(int allLevelWin, bool[] adAfter)
    {
        var asked = new List<string>();
        // The request is caught in a list instead of showing an advert, so the test can count
        // requests and read their placement.
        using var w = new PopupWorld(setUp: gm => gm.showInterstitial = asked.Add);
        w.save.allLevelWin = allLevelWin;
        for (int defeat = 0; defeat < adAfter.Length; defeat++)
        {
            int before = asked.Count;
            w.sc.ShowPopupLose();
            // The defeat count goes on over the reloads: 1, 2, 3 and so on while the same level is
            // lost.
            Assert.Equal(defeat + 1, w.save.amountLoseCurrentLevel);
            // Compares only this round's requests. With six levels won, the list grows 0, 1, 1, 2
            // over the four defeats.
            Assert.Equal(adAfter[defeat] ? 1 : 0, asked.Count - before);
            // The input blocker is up exactly when an advert was asked for.
            Assert.Equal(adAfter[defeat], w.sc.obj_BlockInput!.activeSelf);
            w.sc.current_popupLose!.Btn_TryAgain();
            w.Reload();
        }
        Assert.All(asked, placement => Assert.Equal("Revive", placement));
    }

    [Fact]
    public void TheLosePopupAppearsAsMadeAndOnlyItsButtonLeavesIt()
    {
        using var w = new PopupWorld();
        // Opened first so that it lies beneath the lose popup, ready for the back key check.
        w.sc.ShowPopupSetting();
        w.sc.ShowPopupLose();
        var p = w.sc.current_popupLose!;
        Assert.True(p.gameObject.activeInHierarchy);
        // No time has run since opening, yet the popup is active at full scale, and isShowing
        // stays false although it is on screen.
        Assert.False(p.isShowing);
        Assert.Equal(1f, p.transform.localScale.X);
        // The back key reaches neither the lose popup nor the settings beneath it.
        w.PressKey(Key.Escape);
        Assert.True(p.gameObject.activeSelf);
        Assert.True(w.sc.current_popupSetting!.isShowing);

        w.sounds.Clear();
        p.Btn_TryAgain();
        // The list was cleared just before, so this demands one click and no other sound.
        Assert.Equal(new[] { SoundEffect.ClickButton }, w.sounds);
        w.Reload();
        Assert.Null(w.sc.current_popupLose);
    }

    [Fact]
    public void ACrowdLostOnTheRoadOpensTheLosePopupHalfASecondLater()
    {
        using var w = new PopupWorld();
        Player.ins.LoseRun();
        // Together with the next run this brackets the delay: nothing at 0.45 s, the popup there
        // at 0.55 s.
        w.host.RunSeconds(0.45f);
        Assert.Null(w.sc.current_popupLose);
        w.host.RunSeconds(0.1f);
        Assert.True(w.sc.current_popupLose!.gameObject.activeInHierarchy);
        Assert.Equal(1, w.save.amountLoseCurrentLevel);
    }

    // ---- developer popup ----

    private static PopupWorld Cheats(bool on = true) => new(setUp: gm => gm.isCheat = on);

    [Fact]
    public void WithoutCheatsTheDeveloperPopupDoesNotOpen()
    {
        using var w = Cheats(on: false);
        w.sc.ShowPopupCheat();
        Assert.Null(w.sc.current_popupCheat);
    }

    [Fact]
    public void OpeningShowsTheLevelAndTheSwitchesAsTheyAre()
    {
        using var w = Cheats();
        var gm = GameManager.ins;
        gm.isHideUI = false;
        // The three advert flags alternate, so a toggle that read the flag next to its own would
        // fail.
        gm.isRemoveBannerAds = true;
        gm.isRemoveInterAds = false;
        gm.isRemoveRewardAds = true;
        w.sc.ShowPopupCheat();
        var p = w.sc.current_popupCheat!;
        Assert.Equal(LevelManager.ins.currentLevel!.gameObject.name, p.txt_currentlevel!.text);
        Assert.False(p.toggle_HideUIGameplay!.isOn);
        Assert.False(p.toggle_CheatGold!.isOn);
        Assert.True(p.toggle_NoBanner!.isOn);
        Assert.False(p.toggle_NoInter!.isOn);
        Assert.True(p.toggle_NoReward!.isOn);
    }

    [Theory]
    [InlineData(true, PopupCheat.CheatGold)]
    [InlineData(false, 200)]
    public void ClosingWithTheGoldSwitchFillsTheGold(bool cheatGold, int gold)
    {
        using var w = Cheats();
        // With the switch on, the 200 is replaced by CheatGold, not added to it; with it off, the
        // 200 stays.
        w.save.gold = 200;
        w.sc.ShowPopupCheat();
        var p = w.sc.current_popupCheat!;
        p.toggle_CheatGold!.isOn = cheatGold;
        p.Close();
        Assert.Equal(gold, w.save.gold);
    }

    [Fact]
    public void ClosingAppliesTheHudAndAdvertSwitches()
    {
        using var w = Cheats();
        var gm = GameManager.ins;
        int bannerReloads = 0;
        // Counts the requests, since closing must ask for exactly one banner reload although three
        // advert switches changed.
        gm.BannerReloadRequested += () => bannerReloads++;
        w.sc.ShowPopupCheat();
        var p = w.sc.current_popupCheat!;
        p.toggle_HideUIGameplay!.isOn = true;
        p.toggle_NoBanner!.isOn = true;
        p.toggle_NoInter!.isOn = true;
        p.toggle_NoReward!.isOn = true;
        p.Close();
        Assert.True(gm.isHideUI);
        Assert.Equal(0f, w.sc.cgForm!.alpha);
        Assert.Equal(0f, w.sc.cgBlock!.alpha);
        Assert.True(gm.isRemoveBannerAds);
        Assert.True(gm.isRemoveInterAds);
        Assert.True(gm.isRemoveRewardAds);
        Assert.Equal(1, bannerReloads);

        w.sc.ShowPopupCheat();
        // Still the popup from the first opening: the test relies on ShowPopupCheat bringing the
        // same object back.
        p.toggle_HideUIGameplay.isOn = false;
        p.Close();
        Assert.False(gm.isHideUI);
        Assert.Equal(1f, w.sc.cgForm.alpha);
    }

    [Fact]
    public void WithCheatsSwitchedOffMeanwhileClosingChangesNothing()
    {
        using var w = Cheats();
        w.save.gold = 200;
        w.sc.ShowPopupCheat();
        var p = w.sc.current_popupCheat!;
        p.toggle_CheatGold!.isOn = true;
        p.toggle_NoInter!.isOn = true;
        // Switched off after the toggles were set, so Close has to look at isCheat itself. The
        // gold stays at 200 and the advert flag stays false, but the popup still closes.
        GameManager.ins.isCheat = false;
        p.Close();
        Assert.Equal(200, w.save.gold);
        Assert.False(GameManager.ins.isRemoveInterAds);
        Assert.False(p.isShowing);
    }

    [Fact]
    public void GoingToALevelPlaysItFromTheNextStart()
    {
        using var w = Cheats();
        w.sc.ShowPopupCheat();
        w.sc.current_popupCheat!.inputLevel!.text = "3";
        w.sc.current_popupCheat.GoToLevel();
        // The jump only notes the wanted level; the level being played changes with the reload
        // below.
        Assert.Equal(3, GameManager.ins.level);
        w.Reload();
        Assert.Equal(3, LevelManager.ins.currentLevel!.level);
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("99999999999")]
    public void ALevelThatIsNotAWholeNumberIsLoggedAndChangesNothing(string text)
    {
        using var w = Cheats();
        w.sc.ShowPopupCheat();
        var p = w.sc.current_popupCheat!;
        // The last case has only digits but is above 2147483647, the largest int, so it must fail
        // like the empty text and the letters do.
        p.inputLevel!.SetTextWithoutNotify(text);
        int loads = w.host.Scenes.loadCount;
        p.GoToLevel();
        // Gives a wrongly started scene load time to happen before the count is compared.
        w.host.RunSeconds(1f);
        // -1 is what level holds while no jump has been asked for.
        Assert.Equal(-1, GameManager.ins.level);
        Assert.Equal(loads, w.host.Scenes.loadCount);
        Assert.Contains(w.fx.log.Messages(LogLevel.Error), m => m.StartsWith("Lỗi GoToLevel:"));
    }

    [Fact]
    public void EditPutsTheTextOnTheLevelLabelAndCloses()
    {
        using var w = Cheats();
        string? label = null;
        // Catches the label text in place of the real label, so the prefix put before the typed
        // text can be checked too.
        w.sc.setLevelLabel = t => label = t;
        w.sc.ShowPopupCheat();
        var p = w.sc.current_popupCheat!;
        p.inputLevelText!.text = "Boss";
        p.Edit();
        Assert.Equal("关卡 Boss", label);
        Assert.False(p.isShowing);
    }

    [Fact]
    public void EscapeWhileTypingEndsTheEditAndASecondEscapeCloses()
    {
        using var w = Cheats();
        w.sc.ShowPopupCheat();
        w.host.RunSeconds(1f);
        var p = w.sc.current_popupCheat!;
        p.inputLevel!.ActivateInputField();
        // One frame with the field active before the key comes, so that the first Escape meets a
        // focused field.
        w.host.Tick();
        w.PressKey(Key.Escape);
        Assert.False(p.inputLevel.isFocused);
        // The field took the first Escape, so the popup is still open; only the second one reaches
        // it.
        Assert.True(p.isShowing);
        w.PressKey(Key.Escape);
        Assert.False(p.isShowing);
    }

    [Fact]
    public void ATapOnAPopupDoesNotStartTheRunBeneathIt()
    {
        using var w = new PopupWorld();
        w.sc.ShowPopupSetting();
        w.host.RunSeconds(1f);
        // Where the start button is, under the popup's backdrop.
        var low = w.sc.formMain!.obj_btnStart!.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect().center;
        w.input.Press(low);
        w.host.RunFrames(2);
        w.input.Release(low);
        w.host.RunFrames(2);
        Assert.False(w.sc.isStartGame);
        w.sc.current_popupSetting!.Close();
        w.host.RunSeconds(0.5f);
        // The same tap at the same point now starts the run. This proves that the point does hit
        // the start button, without which the earlier check would also pass for a tap that missed.
        w.input.Press(low);
        w.host.RunFrames(2);
        w.input.Release(low);
        w.host.RunFrames(2);
        Assert.True(w.sc.isStartGame);
    }

    // ---- no internet ----

    [Fact]
    public void OfflineTheNoInternetPopupKeepsItsOkButLetsThePlayerBackToTheLevel()
    {
        // Nothing below opens the popup: starting offline with two levels won is enough for it to
        // be up.
        using var w = new Game.Tests.Meta.MetaWorld(s => s.network = Game.Platform.NetworkMode.Offline,
            record: s => { s.level = 2; s.allLevelWin = 2; });
        var popup = w.sc.current_popupNoInternet;
        Assert.NotNull(popup);
        Assert.True(popup!.isShowing);

        w.Click(Game.Tests.Meta.MetaWorld.Find(popup, "Btn_Ok"));
        w.host.RunSeconds(0.5f);
        Assert.True(popup.isShowing); // still offline: OK waits for the network

        w.Click(Game.Tests.Meta.MetaWorld.Find(popup, "Btn_Close"));
        w.host.RunSeconds(0.5f);
        Assert.False(popup.isShowing);
        // Inactive as well as not showing, so it can no longer catch the click on the start button
        // that follows.
        Assert.False(popup.gameObject.activeSelf);

        // The level below goes on: the start button starts the run.
        var form = w.sc.formMain!;
        w.Click(form.obj_btnStart!.GetComponent<RectTransform>()!);
        w.host.RunSeconds(0.2f);
        Assert.True(w.sc.isStartGame);
    }
}
