using System.Runtime.InteropServices;
using Engine;
using Render;

namespace Desktop.Tests;

/// <summary>
/// The device back end on ALSA's null device, which accepts sound and plays it nowhere, so the real
/// path (WAV in memory, device sounds, aliases for overlapping voices) runs on any machine with libasound.
/// </summary>
public class RaylibAudioBackendTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    private static readonly object DeviceGate = new();

    private static RaylibAudioBackend OpenNullDevice(MemoryLogSink sink)
    {
        var conf = Path.Combine(Crowdmerge.TempDir("alsa"), "asound.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        // ALSA reads its configuration from the native environment when the device first opens.
        SetNativeEnvironment("ALSA_CONFIG_PATH", conf, 1);
        Environment.SetEnvironmentVariable("ALSA_CONFIG_PATH", conf);
        var log = new Log();
        log.AddSink(sink);
        return new RaylibAudioBackend(log);
    }

    [Fact]
    public void ClipsBecomeOneDeviceSoundEachAndVoicesAreTrackedAsWithoutADevice()
    {
        lock (DeviceGate)
        {
            var sink = new MemoryLogSink();
            using var audio = OpenNullDevice(sink);
            Assert.True(audio.DeviceReady, "the ALSA null device did not open (is libasound2 installed?)");

            var hum = AudioClip.Synthesize("hum", 0.5f, t => 0.2f * MathF.Sin(t * 220f * MathF.Tau));
            var blip = AudioClip.Synthesize("blip", 0.2f, t => 0.3f * MathF.Sin(t * 880f * MathF.Tau));
            int loop = audio.Play(hum, 0.5f, 1f, loop: true);
            int first = audio.Play(blip, 1f, 1f, loop: false);
            int second = audio.Play(blip, 1f, 2f, loop: false); // overlaps the first: plays on an alias
            int later = audio.Play(blip, 1f, 1f, loop: false, delay: 1f);
            Assert.Equal(2, audio.CachedClipCount);

            audio.Advance(0.15f);
            Assert.Equal(AudioVoiceState.None, audio.GetState(second)); // 0.2 s at pitch 2
            Assert.True(audio.IsPlaying(first));
            audio.Pause(loop);
            audio.Advance(0.6f);
            Assert.Equal(AudioVoiceState.Paused, audio.GetState(loop));
            Assert.Equal(AudioVoiceState.None, audio.GetState(first));
            Assert.Equal(AudioVoiceState.Scheduled, audio.GetState(later));
            audio.UnPause(loop);
            audio.Advance(0.3f); // 1.05 s in: the delayed voice has just begun
            Assert.True(audio.IsPlaying(loop));
            Assert.True(audio.IsPlaying(later));
            Assert.Equal(2, audio.CachedClipCount);
            Assert.Empty(sink.Messages(LogLevel.Error));
        }
    }

    [Fact]
    public void EmptyClipPlaysSilentlyWithoutASound()
    {
        lock (DeviceGate)
        {
            var sink = new MemoryLogSink();
            using var audio = OpenNullDevice(sink);
            var empty = new AudioClip("empty", ReadOnlySpan<float>.Empty);
            int v = audio.Play(empty, 1f, 1f, loop: true);
            Assert.Equal(0, audio.CachedClipCount);
            audio.Advance(0.1f);
            Assert.Equal(AudioVoiceState.None, audio.GetState(v));
        }
    }
}
