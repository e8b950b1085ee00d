/*
 * Checks how audio clips are built, copied, encoded as WAV and made on demand. The encoding tests
 * read the bytes back at fixed offsets, so they pin the layout of the 44-byte header as well as
 * the sample values. The last tests cover clips that are given a rate up front and get their
 * samples from a callback on first use, with several threads asking at once and with a callback
 * that returns another rate.
 */
using System.Buffers.Binary;
using System.Text;
using System.Threading;
using Engine;

namespace Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// The sample count is seconds times rate: 0.5 s at 44100 gives 22050. Zero seconds gives an
    /// empty clip of length 0, not an error.
    /// </summary>
    [Theory]
    [InlineData(44100, 0.5f, 22050)]
    [InlineData(22050, 1.0f, 22050)]
    [InlineData(44100, 0f, 0)]
    public void SynthesizedClipHasTheAskedLength(int frequency, float seconds, int samples)
    {
        var clip = AudioClip.Synthesize("c", seconds, _ => 0f, frequency);
        Assert.Equal(samples, clip.samples);
        Assert.Equal(seconds, clip.length, 4);
        Assert.Equal(frequency, clip.frequency);
    }

    [Fact]
    public void WavHasAMono16BitPcmHeaderAndClippedSamples()
    {
        // Six samples of two bytes make the 12 data bytes that the sizes below are built from. 2
        // and -3 lie outside the range -1 to 1 on purpose.
        var clip = new AudioClip("w", new[] { 0f, 1f, -1f, 2f, -3f, 0.5f }, 22050);
        var wav = clip.EncodeWav();
        var s = wav.AsSpan();
        Assert.Equal(44 + 12, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(36 + 12, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(s[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..]));      // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));      // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(s[28..]));  // bytes per second
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(s[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));
        var samples = new short[6];
        for (int i = 0; i < 6; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(s[(44 + 2 * i)..]);
        // Values are clamped to -1..1, then scaled by 32767, so -1 gives -32767 and not -32768.
        // 0.5 scales to 16383.5 and must come out as 16384, which a plain cut to an integer would
        // miss.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, -32767, 16384 }, samples);
    }

    [Fact]
    public void Pcm16RoundTripsThroughTheClip()
    {
        var pcm = new short[] { 0, 1000, -1000, 32000 };
        var clip = AudioClip.FromPcm16("p", pcm);
        var back = clip.EncodeWav();
        // The samples pass through floats on the way, so a difference of one step is allowed.
        for (int i = 0; i < pcm.Length; i++)
            Assert.InRange(BinaryPrimitives.ReadInt16LittleEndian(back.AsSpan(44 + 2 * i)) - pcm[i], -1, 1);
    }

    [Fact]
    public void ClipKeepsItsOwnCopyOfTheSamples()
    {
        var data = new[] { 0.1f, 0.2f };
        var clip = new AudioClip("c", data);
        // Writing to the array after construction must not reach the clip.
        data[0] = 0.9f;
        Assert.Equal(0.1f, clip.GetData()[0]);
    }

    [Fact]
    public void ZeroOrNegativeRateIsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("c", new float[1], 0));
    }

    [Fact]
    public void ALaterClipIsMadeOnceWhenFirstAskedEvenByManyThreadsAtOnce()
    {
        int made = 0;
        using var go = new ManualResetEventSlim();
        var clip = AudioClip.Later("later", () =>
        {
            Interlocked.Increment(ref made);
            go.Wait(); // holds the first asker so that the others ask while it is making
            return new AudioClip("made", new[] { 0.25f, -0.5f, 1f }, 22050);
        }, 22050);
        // Name and rate are known before the samples exist, and reading them must not run the
        // callback. The name stays "later", although the inner clip is called "made".
        Assert.Equal(("later", 22050, 0), (clip.name, clip.frequency, made));
        var askers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => clip.samples)).ToArray();
        // Waits until one asker is inside the callback. Only then is the gate opened, so the other
        // tasks have a chance to ask while the samples are still missing.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref made) == 1, TimeSpan.FromSeconds(10)));
        go.Set();
        Assert.All(askers, a => Assert.Equal(3, a.Result));
        Assert.Equal(new[] { 0.25f, -0.5f, 1f }, clip.GetData().ToArray());
        Assert.Equal(3f / 22050, clip.length, 6);
        Assert.Equal(1, made);
    }

    [Fact]
    public void ALaterClipMadeAtAnotherRateIsRefused()
    {
        // The callback returns 44100 where 22050 was promised. The mismatch can only be seen when
        // the clip is made, so the throw is expected from Make and not from Later.
        var clip = AudioClip.Later("c", () => new AudioClip("c", new[] { 0f }, 44100), 22050);
        var e = Assert.Throws<InvalidOperationException>(() => clip.Make());
        Assert.Contains("22050", e.Message);
    }
}
