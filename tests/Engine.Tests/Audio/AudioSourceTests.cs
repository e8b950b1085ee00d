/*
 * Drives an audio source through a host whose backend makes no sound but keeps the state of its
 * voices, so each test can compare what the source reports with what the backend holds. Time moves
 * only when a test runs the host's frames, which makes the end of a clip predictable to within a
 * frame or so. Checks are therefore placed a little before and a little after the expected moment.
 */
using Engine;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    private static AudioClip Clip(float seconds, string name = "tone") =>
        AudioClip.Synthesize(name, seconds, t => MathF.Sin(t * 440f * MathF.Tau) * 0.5f);

    /// <summary>
    /// The object is inactive while the source gets its clip and playOnAwake, so both are in place
    /// when it is first enabled. The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (EngineHost host, SilentAudioBackend audio, AudioSource source) Make(AudioClip clip, bool playOnAwake = false)
    {
        var host = new EngineHost();
        var audio = new SilentAudioBackend();
        host.Audio = audio;
        var go = host.CreateObject("speaker");
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.playOnAwake = playOnAwake;
        go.SetActive(true);
        host.Tick(); // the first frame has no duration; from here on each frame is 1/60 s
        return (host, audio, source);
    }

    // Each row plays a clip of `length` seconds and looks at the source `at` seconds later.
    [Theory]
    [InlineData(1.0f, 1.0f, 0.0f, false, 0.90f, true)]
    [InlineData(1.0f, 1.0f, 0.0f, false, 1.10f, false)]
    [InlineData(1.0f, 2.0f, 0.0f, false, 0.45f, true)]   // double pitch: half as long
    [InlineData(1.0f, 2.0f, 0.0f, false, 0.55f, false)]
    [InlineData(1.0f, 0.5f, 0.0f, false, 1.90f, true)]   // half pitch: twice as long
    [InlineData(1.0f, 0.5f, 0.0f, false, 2.10f, false)]
    [InlineData(1.0f, 1.0f, 0.5f, false, 1.40f, true)]   // delayed: ends delay + length after the call
    [InlineData(1.0f, 1.0f, 0.5f, false, 1.60f, false)]
    [InlineData(0.25f, 1.0f, 0.0f, true, 5.00f, true)]   // loops until stopped
    [InlineData(0.25f, 3.0f, 0.2f, true, 7.00f, true)]
    public void ClipEndsAfterDelayPlusLengthOverPitch(float length, float pitch, float delay, bool loop, float at, bool stillPlaying)
    {
        var (host, audio, source) = Make(Clip(length));
        using var _ = host;
        source.pitch = pitch;
        source.loop = loop;
        source.PlayDelayed(delay);
        // The rows come in pairs 0.1 s either side of the expected end, several frames of 1/60 s.
        // At pitch 0.5 a 1 s clip lasts 2 s, so it is looked at after 1.90 s and 2.10 s.
        host.RunSeconds(at);
        Assert.Equal(stillPlaying, source.isPlaying);
        Assert.Equal(stillPlaying, audio.IsPlaying(source.clip!));
        Assert.InRange(source.time, 0f, length);
        // Going round a loop must not count as another play, even after 5 s of a 0.25 s clip.
        Assert.Equal(1, audio.PlayCount);
    }

    [Fact]
    public void DelayedSourceIsScheduledButSilentUntilTheDelayRunsOut()
    {
        var (host, audio, source) = Make(Clip(1f));
        using var _ = host;
        source.PlayDelayed(0.5f);
        host.RunSeconds(0.4f);
        // During the delay the two answers differ: the source already counts as playing, while the
        // backend does not yet report the clip as playing.
        Assert.True(source.isPlaying);
        Assert.False(audio.IsPlaying(source.clip!));
        Assert.Equal(0f, source.time);
        host.RunSeconds(0.3f);
        Assert.True(audio.IsPlaying(source.clip!));
        // 0.7 s have run and 0.5 s of them were delay, so about 0.2 s of the clip has played. The
        // range leaves three frames on each side.
        Assert.InRange(source.time, 0.15f, 0.25f);
    }

    [Fact]
    public void LoopingSourceWrapsItsTime()
    {
        var (host, _, source) = Make(Clip(1f));
        using var __ = host;
        source.loop = true;
        source.Play();
        host.RunSeconds(2.3f);
        // After 2.3 s the source is 0.3 s into its third round. With looping off, 0.6 s more
        // brings it to about 0.9 s, still playing, and another 0.2 s takes it past the end.
        Assert.InRange(source.time, 0.25f, 0.35f);
        source.loop = false; // the running voice hears it: it ends at the end of this round
        host.RunSeconds(0.6f);
        Assert.True(source.isPlaying);
        host.RunSeconds(0.2f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnPauseResumesFromIt()
    {
        var (host, audio, source) = Make(Clip(1f));
        using var _ = host;
        source.Play();
        host.RunSeconds(0.3f);
        source.Pause();
        float held = source.time;
        Assert.False(source.isPlaying);
        Assert.True(source.isPaused);
        host.RunSeconds(2f);
        // Exact equality is right here, because a paused position must not move at all. The voice
        // is kept while paused, so the count stays at 1.
        Assert.Equal(held, source.time);
        Assert.Equal(1, audio.VoiceCount);
        source.UnPause();
        Assert.True(source.isPlaying);
        // Only the time outside the pause counts: 0.3 + 0.6 = 0.9 s is still inside the 1 s clip,
        // and 0.2 s more ends it.
        host.RunSeconds(0.6f);
        Assert.True(source.isPlaying);
        host.RunSeconds(0.2f);
        Assert.False(source.isPlaying);
        Assert.Equal(0, audio.VoiceCount);
    }

    [Fact]
    public void PauseDuringTheDelayHoldsTheDelay()
    {
        var (host, audio, source) = Make(Clip(1f));
        using var _ = host;
        source.PlayDelayed(0.5f);
        // This uses 0.3 s of the 0.5 s delay. The paused second must not count, so after UnPause
        // 0.2 s is left: silent 0.1 s later, sounding 0.2 s after that.
        host.RunSeconds(0.3f);
        source.Pause();
        host.RunSeconds(1f);
        source.UnPause();
        host.RunSeconds(0.1f);
        Assert.False(audio.IsPlaying(source.clip!));
        host.RunSeconds(0.2f);
        Assert.True(audio.IsPlaying(source.clip!));
    }

    public enum SwitchOff { Disable, Deactivate, DeactivateParent, Destroy, Stop }

    [Theory]
    [InlineData(SwitchOff.Disable)]
    [InlineData(SwitchOff.Deactivate)]
    [InlineData(SwitchOff.DeactivateParent)]
    [InlineData(SwitchOff.Destroy)]
    [InlineData(SwitchOff.Stop)]
    public void SwitchingTheSourceOffStopsItAndItsOneShots(SwitchOff how)
    {
        using var host = new EngineHost();
        var audio = new SilentAudioBackend();
        host.Audio = audio;
        var parent = host.CreateObject("parent");
        var go = host.CreateObject("speaker", parent.transform);
        var source = go.AddComponent<AudioSource>();
        // The looping clip and the 3 s one-shot both outlast the test, so a voice that is gone was
        // stopped and did not just run out.
        source.clip = Clip(5f);
        source.loop = true;
        source.Play();
        var shot = Clip(3f, "shot");
        source.PlayOneShot(shot);
        host.RunSeconds(0.5f);
        Assert.Equal(2, audio.VoiceCount);

        switch (how)
        {
            case SwitchOff.Disable: source.enabled = false; break;
            case SwitchOff.Deactivate: go.SetActive(false); break;
            case SwitchOff.DeactivateParent: parent.SetActive(false); break;
            // Destroy is given one frame before the check; the other ways must have silenced both
            // voices as soon as the call returns.
            case SwitchOff.Destroy: host.Destroy(go); host.Tick(); break;
            case SwitchOff.Stop: source.Stop(); break;
        }

        Assert.Equal(0, audio.VoiceCount);
        Assert.False(audio.IsPlaying(shot));
        // Running on shows that neither voice comes back in later frames.
        host.RunSeconds(0.5f);
        Assert.Equal(0, audio.VoiceCount);
    }

    [Fact]
    public void PlayOnAwakeStartsEachTimeTheSourceIsEnabled()
    {
        var (host, audio, source) = Make(Clip(0.2f), playOnAwake: true);
        using var _ = host;
        // Make has already enabled the source once, which accounts for this first play.
        Assert.Equal(1, audio.PlayCount);
        host.RunSeconds(0.5f);
        Assert.False(source.isPlaying);
        source.enabled = false;
        source.enabled = true;
        Assert.Equal(2, audio.PlayCount);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void PlayWhilePlayingRestartsOnOneVoice()
    {
        var (host, audio, source) = Make(Clip(1f));
        using var _ = host;
        source.Play();
        host.RunSeconds(0.5f);
        source.Play();
        // The restart goes back to the start of the clip and replaces the running voice: two plays
        // are counted, but only one voice is alive.
        Assert.Equal(0f, source.time);
        Assert.Equal(1, audio.VoiceCount);
        Assert.Equal(2, audio.PlayCountOf(source.clip!));
    }

    [Fact]
    public void DisabledSourceOrMissingClipPlaysNothing()
    {
        var (host, audio, source) = Make(Clip(1f));
        using var _ = host;
        // Two separate reasons to stay silent are tried: first a disabled source that has a clip,
        // then an enabled source without one. Neither may throw or reach the backend.
        source.enabled = false;
        source.Play();
        source.PlayOneShot(Clip(1f));
        source.enabled = true;
        source.clip = null;
        source.Play();
        Assert.Equal(0, audio.PlayCount);
        Assert.False(source.isPlaying);
    }

    [Theory]
    [InlineData(0.5f, false, 0.5f)]
    [InlineData(1.7f, false, 1f)]
    [InlineData(-0.3f, false, 0f)]
    [InlineData(0.8f, true, 0f)]
    public void VolumeAndMuteReachThePlayingVoice(float volume, bool mute, float heard)
    {
        var (host, audio, source) = Make(Clip(2f));
        using var _ = host;
        source.Play();
        source.volume = volume;
        source.mute = mute;
        // Volume is clamped to 0..1, and mute sends 0 without losing the volume. In the last row
        // the backend hears 0 while muted and 0.8 once mute is lifted.
        Assert.Equal(heard, audio.LastVolume);
        source.mute = false;
        Assert.Equal(Math.Clamp(volume, 0f, 1f), audio.LastVolume);
    }

    [Fact]
    public void PitchChangeOnAPlayingVoiceChangesWhenItEnds()
    {
        var (host, audio, source) = Make(Clip(1f));
        using var _ = host;
        source.Play();
        host.RunSeconds(0.5f);
        source.pitch = 5f; // clamped to the highest pitch
        Assert.Equal(SilentAudioBackend.MaxPitch, audio.LastPitch);
        // Half a clip second is left: at pitch 4 that takes 0.125 s instead of 0.5 s.
        host.RunSeconds(0.08f);
        Assert.True(source.isPlaying);
        host.RunSeconds(0.08f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void SoundsKeepPlayingWhileGameTimeIsFrozen()
    {
        var (host, _, source) = Make(Clip(1f));
        using var __ = host;
        // With a time scale of 0 game time stands still, but 90 frames of 1/60 s are still 1.5 s
        // of real time, enough to finish the 1 s clip.
        host.Time.timeScale = 0f;
        source.Play();
        host.RunFrames(90);
        Assert.False(source.isPlaying);
    }
}
