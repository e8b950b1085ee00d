using Engine;

namespace Game.Content.Sounds;

/// <summary>
/// A mono mixing buffer that the game's sounds are drawn into: tones with pitch sweeps and envelopes,
/// filtered noise, and drums built from those. Everything is deterministic, so a clip comes out the same
/// on every start.
/// </summary>
public sealed class SynthBuffer
{
    public readonly float[] data;
    public readonly int rate;
    private uint _noise = 0x9E3779B9u;

    public SynthBuffer(float seconds, int rate)
    {
        this.rate = rate;
        data = new float[Math.Max(1, (int)MathF.Ceiling(seconds * rate))];
    }

    public float seconds => (float)data.Length / rate;

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="dur"/> seconds, its frequency sliding
    /// (exponentially) from <paramref name="f0"/> to <paramref name="f1"/>. The envelope rises over
    /// <paramref name="attack"/>, dies away with time constant <paramref name="decay"/> (0: holds) and fades
    /// out over the last <paramref name="release"/> seconds.
    /// </summary>
    public void Tone(float start, float dur, float f0, float f1, Wave wave, float amp,
        float attack = 0.005f, float release = 0.03f, float decay = 0f, float vibratoHz = 0f, float vibratoDepth = 0f, float duty = 0.5f)
    {
        int i0 = (int)(start * rate), n = (int)(dur * rate);
        double phase = 0;
        float ratio = f1 / f0;
        for (int k = 0; k < n; k++)
        {
            int i = i0 + k;
            if (i < 0) continue;
            if (i >= data.Length) break;
            float t = (float)k / rate, u = (float)k / n;
            float f = ratio == 1f ? f0 : f0 * MathF.Pow(ratio, u);
            if (vibratoHz > 0) f *= 1f + vibratoDepth * MathF.Sin(MathF.Tau * vibratoHz * t);
            phase += f / rate;
            float p = (float)(phase - Math.Floor(phase));
            float dt = f / rate;
            float v = wave switch
            {
                Wave.Sine => MathF.Sin(MathF.Tau * p),
                Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Wave.Square => 0.6f * ((p < duty ? 1f : -1f) + Blep(p, dt) - Blep((p + 1f - duty) % 1f, dt)),
                _ => 0.7f * (2f * p - 1f - Blep(p, dt)),
            };
            data[i] += v * amp * Envelope(t, dur, attack, release, decay);
        }
    }

    /// <summary>
    /// Adds noise through a one-pole filter: <paramref name="brightness"/> near 1 keeps it hissy, near 0
    /// leaves a rumble; <paramref name="highPass"/> keeps only the hiss above the filter instead.
    /// </summary>
    public void Noise(float start, float dur, float amp, float attack = 0.002f, float release = 0.02f, float decay = 0f,
        float brightness = 0.5f, bool highPass = false)
    {
        int i0 = (int)(start * rate), n = (int)(dur * rate);
        float low = 0;
        for (int k = 0; k < n; k++)
        {
            int i = i0 + k;
            if (i < 0) continue;
            if (i >= data.Length) break;
            float white = NextNoise();
            low += brightness * (white - low);
            float v = highPass ? white - low : low;
            data[i] += v * amp * Envelope((float)k / rate, dur, attack, release, decay);
        }
    }

    public void Kick(float start, float amp = 0.9f)
    {
        Tone(start, 0.32f, 150f, 42f, Wave.Sine, amp, 0.001f, 0.05f, 0.12f);
        Noise(start, 0.015f, amp * 0.35f, 0.0005f, 0.008f, 0f, 0.6f);
    }

    public void Snare(float start, float amp = 0.5f)
    {
        Noise(start, 0.22f, amp, 0.001f, 0.05f, 0.07f, 0.7f);
        Tone(start, 0.12f, 220f, 170f, Wave.Triangle, amp * 0.6f, 0.001f, 0.03f, 0.05f);
    }

    public void Hat(float start, float amp = 0.18f, float length = 0.05f) =>
        Noise(start, length, amp, 0.0005f, 0.015f, length * 0.4f, 0.35f, highPass: true);

    /// <summary>Scales the loudest sample to <paramref name="peak"/>.</summary>
    public void Normalise(float peak)
    {
        float max = 0;
        foreach (var v in data) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < data.Length; i++) data[i] *= k;
    }

    /// <summary>
    /// Folds everything past <paramref name="loopSeconds"/> back onto the start, so notes ringing across
    /// the loop point carry on into the next time round, and returns the loop's samples.
    /// </summary>
    public float[] FoldLoop(float loopSeconds)
    {
        int n = Math.Min(data.Length, (int)MathF.Round(loopSeconds * rate));
        var loop = new float[n];
        for (int i = 0; i < data.Length; i++) loop[i % n] += data[i];
        return loop;
    }

    public AudioClip ToClip(string name, float peak = 0.85f)
    {
        Normalise(peak);
        return new AudioClip(name, data, rate);
    }

    /// <summary>
    /// A looping clip of the first <paramref name="loopSeconds"/>, with the tail folded onto its start, at
    /// the same average loudness as every other tune (<paramref name="rms"/>) unless that would clip.
    /// </summary>
    public AudioClip ToLoopClip(string name, float loopSeconds, float rms = 0.13f, float peak = 0.95f)
    {
        var folded = FoldLoop(loopSeconds);
        float max = 0;
        double sum = 0;
        foreach (var v in folded) { max = MathF.Max(max, MathF.Abs(v)); sum += v * v; }
        float now = (float)Math.Sqrt(sum / folded.Length);
        if (max > 0 && now > 0)
        {
            float k = MathF.Min(peak / max, rms / now);
            for (int i = 0; i < folded.Length; i++) folded[i] *= k;
        }
        return new AudioClip(name, folded, rate);
    }

    /// <summary>The frequency of a MIDI note number (69 is A 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    // Smooths the jumps of square and saw waves so that high notes do not fold back as harsh overtones.
    private static float Blep(float p, float dt)
    {
        if (p < dt) { p /= dt; return p + p - p * p - 1f; }
        if (p > 1f - dt) { p = (p - 1f) / dt; return p * p + p + p + 1f; }
        return 0f;
    }

    private static float Envelope(float t, float dur, float attack, float release, float decay)
    {
        float e = attack > 0 ? MathF.Min(1f, t / attack) : 1f;
        if (decay > 0) e *= MathF.Exp(-t / decay);
        if (release > 0) e *= MathF.Min(1f, MathF.Max(0f, (dur - t) / release));
        return e;
    }

    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue) * 2f - 1f;
    }
}
