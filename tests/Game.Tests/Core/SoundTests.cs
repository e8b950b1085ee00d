/*
 * Checks what is heard when players, the sound manager and the scenes ask for sound, using a
 * silent backend that records each play instead of sounding it. Most tests build a Rig, hand a
 * SoundObject some synthesised clips, call PlaySound with a clip index and a pitch, and then read
 * the count, volume and pitch from the backend. Volumes come from the loaded game record, so the
 * Rig loads that first. The later tests start the whole game and compare what plays with
 * GameSoundBank, whose clips and note names are checked at the end.
 */
using Engine;
using Game.Content;
using Game.Content.Sounds;
using Game.Core;

namespace Game.Tests.Core;

public class SoundTests
{
    /// <summary>A host with a loaded record, a sound manager, and players made from small clips.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameFixture fx = new();
        public readonly DataManager dm;
        public readonly SoundManager sm;
        /// <summary>
        /// The cast gives access to the recorded plays: PlayCount, VoiceCount and the last clip,
        /// volume and pitch.
        /// </summary>
        public SilentAudioBackend audio => (SilentAudioBackend)fx.host.Audio;
        public GameSave save => dm.gameSave;

        public Rig()
        {
            dm = fx.Add<DataManager>("DataManager");
            dm.LoadData();
            var go = fx.host.CreateObject("SoundManager");
            var own = go.AddComponent<AudioSource>();
            // Switched off so the source does not start by itself; the plays counted are then
            // those the tests asked for.
            own.playOnAwake = false;
            sm = go.AddComponent<SoundManager>();
            // There is no scene here to wire the manager to its source, so it is assigned by hand.
            sm.audioSource = own;
        }

        public SoundObject Player(params Data_Sound[] clips)
        {
            var go = fx.host.CreateObject("Player");
            go.AddComponent<AudioSource>().playOnAwake = false;
            var so = go.AddComponent<SoundObject>();
            // The position of a clip in this list is the id that PlaySound takes.
            so.listDataSound = clips;
            return so;
        }

        public void Dispose()
        {
            fx.Dispose();
        }
    }

    /// <summary>
    /// A 440 Hz sine with a peak of 0.3. The volume is kept beside the clip and not mixed into its
    /// samples, so the backend's recorded volume can be compared with it directly.
    /// </summary>
    private static Data_Sound Clip(string name = "c", float volume = 1f, bool loop = false, float pitch = 1f, float delay = 0f, float seconds = 1f) =>
        new() { clip = AudioClip.Synthesize(name, seconds, t => 0.3f * MathF.Sin(t * 440f * MathF.Tau)), volume = volume, isLoop = loop, pitch = pitch, delay = delay };

    [Theory]
    // sound setting, music setting, looping, clip volume, heard at (0: not started)
    [InlineData(80, 80, false, 1f, 0.8f)]
    [InlineData(80, 80, true, 1f, 0.8f)]
    [InlineData(0, 80, false, 1f, 0f)]
    [InlineData(0, 80, true, 1f, 0.8f)]
    [InlineData(80, 0, true, 1f, 0f)]
    [InlineData(80, 0, false, 0.5f, 0.4f)]
    [InlineData(80, 80, true, 0.6f, 0.48f)]
    [InlineData(80, 80, false, 0.0125f, 0f)] // 0.01: too quiet to start
    public void LoudnessIsTheClipsTimesItsSettingAndTooQuietPlaysDoNotStart(int sound, int music, bool loop, float clipVolume, float heard)
    {
        using var r = new Rig();
        // Settings are percentages. Looping clips follow the music setting and the others the
        // sound setting, so a looping clip of volume 0.6 at music 80 is heard at 0.8 * 0.6 = 0.48.
        r.save.volumeSound = sound;
        r.save.volumeMusic = music;
        var p = r.Player(Clip(volume: clipVolume, loop: loop));
        p.PlaySound(0, -1);
        if (heard == 0)
        {
            Assert.Equal(0, r.audio.PlayCount);
            // A play that does not start must not register the player with the manager either.
            Assert.DoesNotContain(p, r.sm.listSound);
        }
        else
        {
            Assert.Equal(1, r.audio.PlayCount);
            Assert.Equal(heard, r.audio.LastVolume, 4);
            Assert.Equal(loop, p.source!.loop);
            Assert.Contains(p, r.sm.listSound);
        }
    }

    [Fact]
    public void APlayTooQuietToStartLeavesThePlayerSilentNotPlayingWhatItHadBefore()
    {
        using var r = new Rig();
        var first = Clip("first", loop: true, seconds: 4f);
        var second = Clip("second", loop: true, seconds: 4f);
        var p = r.Player(first, second);
        p.PlaySound(0, -1);
        r.fx.host.RunSeconds(0.5f);
        // The setting is changed in the record only, so it takes effect when the next play reads
        // it.
        r.save.volumeMusic = 0;
        p.PlaySound(1, -1);
        // The second clip is already set on the source although it never starts, and the first has
        // lost its voice.
        Assert.Same(second.clip, p.source!.clip);
        Assert.False(p.source.isPlaying);
        Assert.False(r.audio.IsPlaying(first.clip!));
        Assert.Equal(0, r.audio.VoiceCount);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(1)] // the slot holds no clip
    public void APlayOutsideTheListOrOfAMissingClipDoesNothing(int id)
    {
        using var r = new Rig();
        // Three slots give valid ids 0 to 2: 5 and 3 lie past the end, -1 before the start, and
        // slot 1 has a null clip.
        var p = r.Player(Clip("a"), new Data_Sound(), Clip("c"));
        p.PlaySound(id, -1);
        Assert.Equal(0, r.audio.PlayCount);
    }

    [Fact]
    public void APlayWithoutARecordDoesNothing()
    {
        using var r = new Rig();
        var p = r.Player(Clip());
        r.fx.host.Destroy(r.dm.gameObject);
        // The record's manager is gone only once the frame has ended; without this the play would
        // still find it.
        r.fx.host.Tick();
        p.PlaySound(0, -1);
        Assert.Equal(0, r.audio.PlayCount);
    }

    [Theory]
    [InlineData(1.2f, 1.2f)]
    [InlineData(0f, SilentAudioBackend.MinPitch)]
    [InlineData(-1f, 0.9f)]
    public void AGivenPitchWinsOverTheClipsAndANegativeOneKeepsIt(float asked, float played)
    {
        using var r = new Rig();
        var p = r.Player(Clip(pitch: 0.9f));
        // Zero counts as a given pitch and is raised to the backend's minimum; only a negative
        // value falls back to the clip's 0.9.
        p.PlaySound(0, asked);
        Assert.Equal(played, r.audio.LastPitch, 4);
    }

    [Fact]
    public void APlayOnAwakeWithHalfASecondDelayAndAClipDelayIsHeardAfterBoth()
    {
        using var r = new Rig();
        var p = r.Player(Clip(delay: 0.2f));
        p.playOnAwake = true;
        p.delay = 0.5f;
        // The player waits 0.5 s and the clip another 0.2 s, so at 0.65 s nothing may be heard,
        // while at 0.75 s it must be playing.
        r.fx.host.RunSeconds(0.65f);
        Assert.False(p.source!.time > 0);
        r.fx.host.RunSeconds(0.1f);
        Assert.True(r.audio.IsPlaying(p.source.clip!));
        // The voice counts the frame it starts in: heard from 0.7 s, to within one frame.
        float startedAt = r.fx.host.Time.time - p.source.time;
        // Time moves in frames of 1/60 s, so one and a half frames, 0.025 s, are allowed on either
        // side of 0.7.
        Assert.InRange(startedAt, 0.7f - 1.5f / 60, 0.7f + 1.5f / 60);
    }

    [Fact]
    public void PlayRandomPicksAClipOfTheList()
    {
        using var r = new Rig();
        var clips = new[] { Clip("a"), Clip("b"), Clip("c") };
        var p = r.Player(clips);
        p.playRandom = true;
        p.playOnAwake = true;
        // Outside the list on purpose: the test passes only if the random pick replaces it.
        p.id = 99;
        r.fx.host.Tick();
        Assert.InRange(p.id, 0, 2);
        Assert.Same(clips[p.id].clip, r.audio.LastClip);
    }

    [Fact]
    public void ThePlayerListKeepsEachStartedPlayerOnceAndDropsDestroyedOnesOnReload()
    {
        using var r = new Rig();
        var a = r.Player(Clip("a"));
        var b = r.Player(Clip("b"));
        var quiet = r.Player(Clip("q", volume: 0f));
        a.PlaySound(0, -1);
        // A second play of the same player must not add it to the list again.
        a.PlaySound(0, -1);
        b.PlaySound(0, -1);
        quiet.PlaySound(0, -1);
        // The quiet player never started, so it is missing, and the others stand in the order of
        // their first play.
        Assert.Equal(new[] { a, b }, r.sm.listSound);
        r.fx.host.Destroy(a.gameObject);
        r.fx.host.Tick();
        // The reload is what removes the destroyed player from the list.
        r.sm.ReloadListAllSound();
        Assert.Equal(new[] { b }, r.sm.listSound);
    }

    [Fact]
    public void PauseAndDisableReachEveryStartedPlayerAndTheManagersOwn()
    {
        using var r = new Rig();
        // Both clips loop, so neither can run out by itself and be mistaken for a paused or
        // stopped one.
        r.sm.dataMusic = Clip("loading", volume: 0.5f, loop: true, seconds: 4f);
        r.sm.ReloadMusic();
        var tune = r.Player(Clip("tune", loop: true, seconds: 4f));
        tune.PlaySound(0, -1);
        var own = r.sm.audioSource!;

        r.sm.PauseAllSound();
        Assert.True(own.isPaused);
        Assert.True(tune.source!.isPaused);
        r.sm.UnPauseAllSound();
        Assert.True(own.isPlaying);
        Assert.True(tune.source.isPlaying);

        r.sm.DisableAllSound();
        Assert.False(own.isPlaying);
        Assert.False(tune.source.isPlaying);
        Assert.Equal(0, r.audio.VoiceCount);
        r.sm.EnableAllSound();
        // Enabling is checked only for the enabled flags, not for the music playing again.
        Assert.True(own.enabled);
        Assert.True(tune.source.enabled);
    }

    [Theory]
    [InlineData(80, 0.4f)]
    [InlineData(0, 0f)]
    public void TheLoadingMusicFollowsTheMusicSetting(int music, float heard)
    {
        using var r = new Rig();
        r.save.volumeMusic = music;
        // Gives the sound setting the opposite value, 0 against 80 or 80 against 0, so mixing up
        // the two would fail both rows.
        r.save.volumeSound = 80 - music; // the sound setting must not matter
        r.sm.dataMusic = Clip("loading", volume: 0.5f, loop: true);
        r.sm.ReloadMusic();
        Assert.Equal(heard > 0, r.sm.audioSource!.isPlaying);
        if (heard > 0) Assert.Equal(heard, r.audio.LastVolume, 4);
    }

    [Fact]
    public void TheSceneSoundsAnswerEveryEffectAndMusicRequest()
    {
        using var fx = new GameFixture();
        // Starting in Main skips the boot scene, and the frames that follow let the scene come up
        // before sounds are requested.
        GameBootstrap.Start(fx.host, new GameOptions { dataDir = fx.dir, firstScene = "Main" });
        fx.host.RunFrames(2);
        var audio = (SilentAudioBackend)fx.host.Audio;
        foreach (var e in Enum.GetValues<SoundEffect>())
        {
            GameSounds.Play(e);
            // The enum value is the index into the bank, so the enum and the array have to keep
            // the same order.
            Assert.Same(GameSoundBank.effects[(int)e], audio.LastClip);
        }
        foreach (var m in Enum.GetValues<BGMusic>())
        {
            SoundManager.ins.PlayMusic(m);
            Assert.Same(GameSoundBank.music[(int)m], audio.LastClip);
            Assert.True(SoundManager.ins.bgMusic!.source!.loop);
        }
        SoundManager.ins.PauseMusic();
        Assert.True(SoundManager.ins.bgMusic!.source!.isPaused);
    }

    [Fact]
    public void BootStartsTheLoadingMusicWithTheBarAndTheSwitchToMainStopsIt()
    {
        using var fx = new GameFixture();
        GameBootstrap.Start(fx.host, new GameOptions { dataDir = fx.dir });
        var audio = (SilentAudioBackend)fx.host.Audio;
        var loading = GameSoundBank.loadingMusic;
        // Together with the next step this places the start of the music between 3.4 and 3.8
        // seconds after boot.
        fx.host.RunSeconds(3.4f);
        Assert.False(audio.IsPlaying(loading));
        fx.host.RunSeconds(0.4f);
        Assert.True(audio.IsPlaying(loading));
        Assert.True(fx.host.RunUntil(() => fx.host.Scenes.activeScene == "Main", 20f));
        Assert.False(audio.IsPlaying(loading));
        // The new scene's manager answers requests now.
        GameSounds.Play(SoundEffect.ClickButton);
        Assert.Same(GameSoundBank.effects[(int)SoundEffect.ClickButton], audio.LastClip);
    }

    [Fact]
    public void EverySynthesisedClipIsAudibleFiniteAndWithinRange()
    {
        var clips = GameSoundBank.effects.Concat(GameSoundBank.music).Append(GameSoundBank.loadingMusic).ToList();
        // One clip for each effect and each tune, plus the loading music; a new enum value without
        // a clip fails here.
        Assert.Equal(Enum.GetValues<SoundEffect>().Length + Enum.GetValues<BGMusic>().Length + 1, clips.Count);
        foreach (var c in clips)
        {
            float peak = 0;
            foreach (var v in c.GetData())
            {
                // Checked sample by sample, with the clip's name as the message, so a NaN or
                // infinity points to its source.
                Assert.True(float.IsFinite(v), c.name);
                peak = MathF.Max(peak, MathF.Abs(v));
            }
            // Below 0.3 a clip would be too faint, and above 1 it would exceed full scale.
            Assert.InRange(peak, 0.3f, 1f);
        }
        // Short effects, tunes long enough not to nag.
        Assert.All(GameSoundBank.effects, c => Assert.InRange(c.length, 0.05f, 2.5f));
        Assert.All(GameSoundBank.music.Append(GameSoundBank.loadingMusic), c => Assert.InRange(c.length, 6f, 20f));
    }

    /// <summary>
    /// An octave is 12 numbers and C-1 is 0, so C4 is 12 * (4 + 1) = 60 and A4 is 60 + 9. A sharp
    /// adds one and a flat takes one away: Bb3 is 48 + 11 - 1 = 58.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#4", 66)]
    [InlineData("Bb3", 58)]
    [InlineData("C-1", 0)]
    public void NoteNamesReadAsMidiNumbers(string name, int number) => Assert.Equal(number, Score.NoteNumber(name));

    /// <summary>
    /// The three names fail for different reasons: H is not a note letter here, C has no octave,
    /// and x is not an octave number.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#x")]
    public void ABadNoteNameIsRefused(string name) => Assert.Throws<FormatException>(() => Score.NoteNumber(name));
}
