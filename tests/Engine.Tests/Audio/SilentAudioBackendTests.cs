/*
 * Drives the silent audio backend by hand: Play hands out a handle, Advance moves its time on, and
 * the getters show what became of the voice. No device or waiting is involved, so ends, delays and
 * pitch can be checked to exact numbers. The host test instead lets an AudioSource run on the
 * backend that EngineHost sets up by itself.
 */
using Engine;

namespace Engine.Tests.Audio;

public class SilentAudioBackendTests
{
    private static readonly AudioClip OneSecond = AudioClip.Synthesize("one", 1f, _ => 0.1f);

    [Fact]
    public void UnknownOrEndedHandlesAreIgnored()
    {
        var audio = new SilentAudioBackend();
        int v = audio.Play(OneSecond, 1f, 1f, false);
        // The clip lasts 1 s at pitch 1 and does not loop, so 1.5 s carries the voice past its end
        // and its handle goes stale.
        audio.Advance(1.5f);
        Assert.Equal(AudioVoiceState.None, audio.GetState(v));
        foreach (int h in new[] { v, 0, 12345 })
        {
            audio.Stop(h); audio.Pause(h); audio.UnPause(h);
            audio.SetVolume(h, 0.3f); audio.SetPitch(h, 2f); audio.SetLoop(h, true);
            Assert.Equal(0f, audio.GetTime(h));
        }
        Assert.Equal(0, audio.VoiceCount);
    }

    [Fact]
    public void EachPlayGetsItsOwnHandleEvenWhenVoicesAreReused()
    {
        var audio = new SilentAudioBackend();
        int a = audio.Play(OneSecond, 1f, 1f, false);
        audio.Stop(a);
        int b = audio.Play(OneSecond, 1f, 1f, false);
        Assert.NotEqual(a, b);
        Assert.Equal(AudioVoiceState.None, audio.GetState(a));
        Assert.Equal(AudioVoiceState.Playing, audio.GetState(b));
    }

    [Fact]
    public void PlayedSecondsCountRealTimeWhileTimeCountsClipTime()
    {
        var audio = new SilentAudioBackend();
        int v = audio.Play(OneSecond, 0.4f, 0.5f, false, delay: 0.25f);
        audio.Advance(0.5f);
        // Of the 0.5 s advanced, 0.25 s goes on the delay, leaving 0.25 s played. At pitch 0.5
        // that covers 0.125 s of the clip.
        Assert.Equal(0.25f, audio.GetPlayedSeconds(v), 4);
        Assert.Equal(0.125f, audio.GetTime(v), 4);
        Assert.Equal(0.4f, audio.GetVolume(v));
        Assert.Equal(0.5f, audio.GetPitch(v));
    }

    [Fact]
    public void StopAllEndsEveryVoice()
    {
        var audio = new SilentAudioBackend();
        audio.Play(OneSecond, 1f, 1f, true);
        audio.Play(OneSecond, 1f, 1f, false, 3f);
        audio.StopAll();
        Assert.Equal(0, audio.VoiceCount);
        // The count is of plays asked for, so it still includes stopped voices and the one whose 3
        // s delay had not run out.
        Assert.Equal(2, audio.PlayCountOf(OneSecond));
    }

    [Fact]
    public void HostDefaultsToASilentBackendThatFollowsTheFrames()
    {
        using var host = new EngineHost();
        var source = host.CreateObject("s").AddComponent<AudioSource>();
        source.clip = OneSecond;
        source.Play();
        Assert.IsType<SilentAudioBackend>(host.Audio);
        host.RunSeconds(1.2f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void HoldAllSilencesEveryVoiceWhereItIsAndReleaseAllLeavesTheOnesPausedBefore()
    {
        var audio = new SilentAudioBackend();
        int playing = audio.Play(OneSecond, 1f, 1f, true);
        int waiting = audio.Play(OneSecond, 1f, 1f, false, delay: 0.5f);
        int pausedBefore = audio.Play(OneSecond, 1f, 1f, false);
        audio.Advance(0.25f);
        audio.Pause(pausedBefore);

        audio.HoldAll();
        audio.HoldAll(); // a second hold changes nothing
        // Without the hold, 10 s would loop the first voice many times and start and finish the
        // second.
        audio.Advance(10f);
        Assert.Equal(AudioVoiceState.Paused, audio.GetState(playing));
        Assert.Equal(AudioVoiceState.Paused, audio.GetState(waiting));
        Assert.Equal(0.25f, audio.GetTime(playing), 4);

        audio.ReleaseAll();
        Assert.Equal(AudioVoiceState.Playing, audio.GetState(playing));
        Assert.Equal(AudioVoiceState.Scheduled, audio.GetState(waiting));
        Assert.Equal(AudioVoiceState.Paused, audio.GetState(pausedBefore));
        // The looping voice goes from 0.25 to 0.75. The waiting one had 0.25 s of delay left, so
        // it starts and is 0.25 s in.
        audio.Advance(0.5f);
        Assert.Equal(0.75f, audio.GetTime(playing), 4);
        Assert.Equal(AudioVoiceState.Playing, audio.GetState(waiting));
        Assert.Equal(0.25f, audio.GetTime(pausedBefore), 4);
    }
}
