using System.Threading;
using static System.Buffers.Binary.BinaryPrimitives;

namespace Engine;

/// <summary>
/// A sound held in memory as mono samples from -1 to 1. Clips are made from sample data (usually
/// synthesised by the game) and played by <see cref="AudioSource"/>s through the host's audio back end.
/// A clip never changes after it is made, so a back end may cache whatever it builds from it.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The sample rate every clip of the game is made at unless told otherwise.</summary>
    public const int DefaultFrequency = 44100;

    private float[]? _data;
    // Set for a clip made later: what makes its samples, and the lock that makes them once.
    private readonly Func<AudioClip>? _make;
    private readonly object? _makeGate;

    /// <summary>The clip's name, for logs and tests.</summary>
    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    /// <summary>Number of samples.</summary>
    public int samples => Data.Length;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float length => (float)Data.Length / frequency;

    /// <summary>Makes a clip from mono samples (copied) at <paramref name="frequency"/> samples per second.</summary>
    public AudioClip(string name, ReadOnlySpan<float> data, int frequency = DefaultFrequency)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "The sample rate must be positive");
        this.name = name;
        this.frequency = frequency;
        _data = data.ToArray();
    }

    private AudioClip(string name, int frequency, Func<AudioClip> make)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "The sample rate must be positive");
        this.name = name;
        this.frequency = frequency;
        _make = make;
        _makeGate = new object();
    }

    /// <summary>
    /// A clip whose samples are made by <paramref name="make"/> the first time anything asks for them (its
    /// length, its samples, its WAV): once, on whichever thread asks first, the others waiting for it. So a
    /// game can hand out all its sounds at once and synthesise them while it does other things.
    /// <paramref name="make"/> must give a clip at <paramref name="frequency"/>; its samples are taken over.
    /// </summary>
    public static AudioClip Later(string name, Func<AudioClip> make, int frequency = DefaultFrequency)
    {
        ArgumentNullException.ThrowIfNull(make);
        return new AudioClip(name, frequency, make);
    }

    /// <summary>Makes the samples now if they are not made yet.</summary>
    public void Make() => _ = Data;

    private float[] Data => Volatile.Read(ref _data) ?? MakeData();

    private float[] MakeData()
    {
        lock (_makeGate!)
        {
            if (_data != null) return _data;
            var made = _make!();
            if (made.frequency != frequency)
                throw new InvalidOperationException($"The clip {name} was to be made at {frequency} Hz but came at {made.frequency} Hz");
            var data = made.Data;
            Volatile.Write(ref _data, data);
            return data;
        }
    }

    /// <summary>Makes a clip from signed 16-bit PCM samples.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> pcm, int frequency = DefaultFrequency)
    {
        var data = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) data[i] = pcm[i] / 32768f;
        return new AudioClip(name, data, frequency);
    }

    /// <summary>
    /// Makes a clip of <paramref name="seconds"/> by calling <paramref name="wave"/> for each sample with
    /// the time of that sample in seconds.
    /// </summary>
    public static AudioClip Synthesize(string name, float seconds, Func<float, float> wave, int frequency = DefaultFrequency)
    {
        int n = Math.Max(0, (int)MathF.Round(seconds * frequency));
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = wave((float)i / frequency);
        return new AudioClip(name, data, frequency);
    }

    /// <summary>The samples, read-only.</summary>
    public ReadOnlySpan<float> GetData() => Data;

    /// <summary>
    /// The clip as a WAV file: 16-bit mono PCM at the clip's rate. Samples beyond -1..1 are clipped.
    /// </summary>
    public byte[] EncodeWav()
    {
        var data = Data;
        int n = data.Length;
        var bytes = new byte[44 + 2 * n];
        var s = bytes.AsSpan();
        WriteTag(s, 0, "RIFF"); WriteInt32LittleEndian(s[4..], 36 + 2 * n); WriteTag(s, 8, "WAVE");
        WriteTag(s, 12, "fmt "); WriteInt32LittleEndian(s[16..], 16);
        WriteInt16LittleEndian(s[20..], 1); // PCM
        WriteInt16LittleEndian(s[22..], 1); // mono
        WriteInt32LittleEndian(s[24..], frequency);
        WriteInt32LittleEndian(s[28..], frequency * 2); // bytes per second
        WriteInt16LittleEndian(s[32..], 2); // bytes per sample frame
        WriteInt16LittleEndian(s[34..], 16); // bits per sample
        WriteTag(s, 36, "data"); WriteInt32LittleEndian(s[40..], 2 * n);
        for (int i = 0; i < n; i++)
        {
            float v = Math.Clamp(data[i], -1f, 1f);
            WriteInt16LittleEndian(s[(44 + 2 * i)..], (short)MathF.Round(v * 32767f));
        }
        return bytes;
    }

    private static void WriteTag(Span<byte> s, int at, string tag)
    {
        for (int i = 0; i < 4; i++) s[at + i] = (byte)tag[i];
    }

    public override string ToString() => $"AudioClip({name}, {length:0.###} s)";
}
