/*
 * Synthesises the game's effects and tunes and hands them out as shared clips. The tables hold
 * deferred clips, so reading a list draws no samples; the delegate given to each clip does that
 * later. Effects layer tones and noise in a SynthBuffer and end in ToClip, which sets the peak.
 * Tunes write note and drum text into a Score and end in ToLoopClip, which evens the average
 * loudness and wraps the ringing tail. SoundRig reads the lists by index, so their order has to
 * match the SoundEffect and BGMusic enums.
 */
using Engine;
using Game.Core;
using static Game.Content.Sounds.SynthBuffer;

namespace Game.Content.Sounds;

/// <summary>
/// Every sound of the game, each synthesised once per run the first time it is played or asked for its
/// samples (or sooner, by a worker that <see cref="AudioClip.Make"/>s them): the effects (indexed by
/// <see cref="SoundEffect"/>), the background tunes (by <see cref="BGMusic"/>) and the loading music.
/// Clips never change, so every scene shares them.
/// </summary>
public static class GameSoundBank
{
    public const int EffectRate = 44100;
    /// <summary>
    /// Tunes last many seconds, so half the effects' rate saves a lot: Run1 runs 15 s, which is
    /// 330,750 samples here against 661,500 at EffectRate. The price is that no frequency above
    /// 11,025 Hz can be represented.
    /// </summary>
    public const int MusicRate = 22050;

    /// <summary>
    /// Lazy in its default mode lets one thread run the factory while others wait, so all callers
    /// get the same clip objects. It covers only the table; the samples come later, clip by clip.
    /// </summary>
    private static readonly Lazy<AudioClip[]> _effects = new(MakeEffects);
    private static readonly Lazy<AudioClip[]> _music = new(MakeMusic);
    private static readonly Lazy<AudioClip> _loading = new(() => AudioClip.Later("Music_Loading", Loading, MusicRate));

    public static IReadOnlyList<AudioClip> effects => _effects.Value;
    public static IReadOnlyList<AudioClip> music => _music.Value;
    public static AudioClip loadingMusic => _loading.Value;

    /// <summary>The loudness each effect is mixed at, so that frequent sounds stay in the background.</summary>
    public static float EffectVolume(SoundEffect e) => e switch
    {
        SoundEffect.AttackMelee or SoundEffect.AttackRange or SoundEffect.Death => 0.55f,
        SoundEffect.CollectCoin => 0.7f,
        _ => 1f,
    };

    /// <summary>
    /// One value serves all the tunes because ToLoopClip has already brought them to a common
    /// average loudness, unless its peak limit held one lower.
    /// </summary>
    public const float MusicVolume = 0.6f;

    private static AudioClip[] MakeEffects()
    {
        // The enum value is the index, so the values have to run from 0 without gaps; a gap would
        // push the highest value past the end of the array and throw.
        var all = new AudioClip[Enum.GetValues<SoundEffect>().Length];
        foreach (var e in Enum.GetValues<SoundEffect>()) all[(int)e] = AudioClip.Later(e.ToString(), () => Effect(e), EffectRate);
        return all;
    }

    /// <summary>
    /// Draws one effect by adding layers into a buffer. Times are in seconds, and whatever runs
    /// past the buffer's length is cut off, so a longer layer needs a longer buffer. Amplitudes
    /// only balance the layers against each other, since ToClip rescales the sum; to change how
    /// loud an effect plays, change EffectVolume.
    /// </summary>
    private static AudioClip Effect(SoundEffect e)
    {
        // Relies on the nine spawn values being consecutive: SpawnLv3 minus SpawnLv1 plus 1 gives
        // level 3.
        if (e >= SoundEffect.SpawnLv1 && e <= SoundEffect.SpawnLv9) return Spawn(e - SoundEffect.SpawnLv1 + 1);
        SynthBuffer b;
        switch (e)
        {
            case SoundEffect.ClickButton:
                b = new SynthBuffer(0.09f, EffectRate);
                b.Tone(0, 0.07f, 1400, 900, Wave.Square, 0.5f, 0.001f, 0.02f, 0.025f, duty: 0.3f);
                b.Tone(0, 0.05f, 2800, 2000, Wave.Sine, 0.25f, 0.001f, 0.02f, 0.015f);
                break;
            case SoundEffect.Victory:
                b = new SynthBuffer(2.0f, EffectRate);
                // Rising major arpeggio into a held chord.
                float[] up = { 72, 76, 79, 84 };
                for (int i = 0; i < up.Length; i++)
                    b.Tone(i * 0.12f, 0.2f, Midi(up[i]), Midi(up[i]), Wave.Square, 0.35f, 0.005f, 0.05f, 0.2f, duty: 0.35f);
                foreach (var n in new float[] { 72, 76, 79, 84 })
                    b.Tone(0.5f, 1.4f, Midi(n), Midi(n), Wave.Triangle, 0.3f, 0.02f, 0.4f, 0.9f, 5f, 0.004f);
                b.Noise(0.5f, 0.6f, 0.15f, 0.002f, 0.3f, 0.25f, 0.5f, highPass: true);
                break;
            case SoundEffect.Lose:
                b = new SynthBuffer(2.0f, EffectRate);
                float[] down = { 67, 66, 65 };
                for (int i = 0; i < down.Length; i++)
                    b.Tone(i * 0.35f, 0.32f, Midi(down[i]), Midi(down[i]), Wave.Triangle, 0.45f, 0.01f, 0.08f, 0f, 5f, 0.006f);
                // Enters at 1.05 s, the next step of the 0.35 s grid, and slides down a semitone
                // and a half; Midi accepts fractions of a note.
                b.Tone(1.05f, 0.9f, Midi(64), Midi(62.5f), Wave.Triangle, 0.45f, 0.01f, 0.4f, 0f, 4f, 0.012f);
                break;
            case SoundEffect.AttackRange:
                b = new SynthBuffer(0.2f, EffectRate);
                b.Tone(0, 0.16f, 1800, 320, Wave.Square, 0.35f, 0.001f, 0.04f, 0.05f, duty: 0.25f);
                b.Noise(0.02f, 0.1f, 0.3f, 0.001f, 0.05f, 0.04f, 0.3f);
                break;
            case SoundEffect.AttackMelee:
                b = new SynthBuffer(0.22f, EffectRate);
                b.Noise(0, 0.14f, 0.6f, 0.02f, 0.05f, 0f, 0.5f, highPass: true);
                b.Tone(0.08f, 0.12f, 180, 80, Wave.Sine, 0.7f, 0.001f, 0.03f, 0.04f);
                break;
            case SoundEffect.NewCharacter:
                b = new SynthBuffer(1.2f, EffectRate);
                float[] sparkle = { 76, 79, 83, 88, 91 };
                for (int i = 0; i < sparkle.Length; i++)
                    b.Tone(i * 0.08f, 0.7f, Midi(sparkle[i]), Midi(sparkle[i]), Wave.Sine, 0.35f, 0.002f, 0.2f, 0.25f);
                b.Tone(0.4f, 0.7f, Midi(64), Midi(64), Wave.Triangle, 0.35f, 0.01f, 0.3f, 0.4f);
                break;
            case SoundEffect.CollectCoin:
                b = new SynthBuffer(0.22f, EffectRate);
                b.Tone(0, 0.06f, Midi(83), Midi(83), Wave.Square, 0.35f, 0.001f, 0.01f, 0f, duty: 0.5f);
                b.Tone(0.06f, 0.16f, Midi(88), Midi(88), Wave.Square, 0.35f, 0.001f, 0.08f, 0.06f, duty: 0.5f);
                break;
            case SoundEffect.Death:
                b = new SynthBuffer(0.3f, EffectRate);
                b.Tone(0, 0.25f, 220, 60, Wave.Sine, 0.8f, 0.001f, 0.05f, 0.08f);
                b.Noise(0, 0.12f, 0.4f, 0.001f, 0.05f, 0.04f, 0.25f);
                break;
            case SoundEffect.NewSoldier:
                b = new SynthBuffer(0.18f, EffectRate);
                b.Tone(0, 0.14f, 500, 1300, Wave.Sine, 0.6f, 0.002f, 0.04f, 0.06f);
                b.Tone(0.03f, 0.1f, 1000, 2000, Wave.Triangle, 0.25f, 0.002f, 0.03f, 0.04f);
                break;
            case SoundEffect.Jump:
                b = new SynthBuffer(0.35f, EffectRate);
                // The sweep is exponential, so halfway through it is near 497 Hz, the geometric
                // mean, not 605; the vibrato sways it by 3% either way, 18 times a second.
                b.Tone(0, 0.3f, 260, 950, Wave.Square, 0.35f, 0.005f, 0.08f, 0f, 18f, 0.03f, duty: 0.4f);
                break;
            case SoundEffect.Ready:
                b = new SynthBuffer(0.8f, EffectRate);
                b.Tone(0, 0.18f, Midi(67), Midi(67), Wave.Saw, 0.35f, 0.01f, 0.04f);
                b.Tone(0.22f, 0.5f, Midi(72), Midi(72), Wave.Saw, 0.35f, 0.01f, 0.2f, 0f, 5f, 0.006f);
                b.Tone(0.22f, 0.5f, Midi(76), Midi(76), Wave.Triangle, 0.25f, 0.01f, 0.2f);
                break;
            case SoundEffect.Fight:
                b = new SynthBuffer(0.9f, EffectRate);
                b.Kick(0, 1f);
                b.Snare(0.02f, 0.5f);
                foreach (var n in new float[] { 62, 65, 69 })
                    b.Tone(0.05f, 0.7f, Midi(n), Midi(n), Wave.Saw, 0.25f, 0.01f, 0.3f, 0.5f, 6f, 0.005f);
                break;
            case SoundEffect.KeyAndChest:
                b = new SynthBuffer(0.6f, EffectRate);
                float[] bells = { 84, 88, 91 };
                for (int i = 0; i < bells.Length; i++)
                {
                    b.Tone(i * 0.09f, 0.4f, Midi(bells[i]), Midi(bells[i]), Wave.Sine, 0.4f, 0.001f, 0.1f, 0.12f);
                    // An octave higher, quieter and with half the decay time, so this overtone
                    // dies first and leaves the plain note ringing.
                    b.Tone(i * 0.09f, 0.3f, Midi(bells[i] + 12), Midi(bells[i] + 12), Wave.Sine, 0.12f, 0.001f, 0.1f, 0.06f);
                }
                break;
            default:
                // Clips are made on demand, so a new SoundEffect without a case gets through
                // MakeEffects and throws here only when its samples are first needed.
                throw new ArgumentOutOfRangeException(nameof(e), e, "No sound for this effect");
        }
        // Layers may sum past 1, as the four victory chord notes at 0.3 can; ToClip scales the
        // loudest sample to 0.85, which brings them into range.
        return b.ToClip(e.ToString());
    }

    // A pop that rises and grows richer with the soldier's level.
    private static AudioClip Spawn(int level)
    {
        var b = new SynthBuffer(0.3f, EffectRate);
        // Two semitones per level: level 1 gives note 60, about 262 Hz, and level 9 gives note 76,
        // about 659 Hz.
        float root = Midi(60 + 2 * (level - 1));
        b.Tone(0, 0.1f, root * 0.6f, root * 1.5f, Wave.Sine, 0.6f, 0.002f, 0.03f, 0.05f);
        b.Tone(0.05f, 0.22f, root * 2, root * 2, Wave.Triangle, 0.3f, 0.002f, 0.08f, 0.08f);
        // Adds level - 1 overtones, at most four, each entering 0.025 s after the one before:
        // level 1 has none, level 3 has root * 3 and root * 4, and level 5 upward reaches root *
        // 6.
        for (int h = 1; h < Math.Min(level, 5); h++)
            b.Tone(0.05f + 0.025f * h, 0.2f, root * 2 * (1 + 0.5f * h), root * 2 * (1 + 0.5f * h), Wave.Sine, 0.12f, 0.002f, 0.08f, 0.06f);
        return b.ToClip("SpawnLv" + level);
    }

    /// <summary>
    /// The position is the BGMusic value: Menu 0, Run1 1, Run2 2, Battle 3. Reordering one without
    /// the other would play the wrong tune.
    /// </summary>
    private static AudioClip[] MakeMusic() => new[]
    {
        AudioClip.Later("Music_Menu", Menu, MusicRate), AudioClip.Later("Music_Run1", Run1, MusicRate),
        AudioClip.Later("Music_Run2", Run2, MusicRate), AudioClip.Later("Music_Battle", Battle, MusicRate),
    };

    /// <summary>
    /// At 100 beats a minute a beat is 0.6 s, so four bars loop after 9.6 s. Steps are half a beat,
    /// so each bar needs eight; a missing or extra step would shift the rest of its line against
    /// the others. "E5 _" holds two steps, 0.6 s, and sounds for 0.552 s of them at the default
    /// gate of 0.92.
    /// </summary>
    private static AudioClip Menu()
    {
        var s = new Score(100, 4, MusicRate);
        s.Line("E5 _ G5 _ C6 _ G5 E5 | D5 _ G5 _ B5 _ A5 G5 | C5 _ E5 _ A5 _ G5 E5 | F5 _ A5 _ G5 _ E5 D5",
            0.5f, Wave.Square, 0.18f, 0.005f, 0.06f, 0.35f, duty: 0.25f);
        s.Line("C4+E4+G4 _ _ _ _ _ _ _ | B3+D4+G4 _ _ _ _ _ _ _ | A3+C4+E4 _ _ _ _ _ _ _ | A3+C4+F4 _ _ _ _ _ _ _",
            0.5f, Wave.Sine, 0.08f, 0.2f, 0.4f);
        s.Line("C3 . G2 . C3 . G2 . | G2 . D3 . G2 . D3 . | A2 . E3 . A2 . E3 . | F2 . C3 . F2 . G2 .",
            0.5f, Wave.Triangle, 0.4f, 0.005f, 0.05f, 0.3f);
        s.Drums("k . h . k . h h", 0.5f, 4, 0.7f);
        return s.ToLoopClip("Music_Menu");
    }

    private static AudioClip Run1()
    {
        var s = new Score(128, 8, MusicRate);
        const string lead =
            "G5 D5 G5 B5 A5 G5 D5 G5 | F#5 D5 F#5 A5 G5 F#5 D5 A5 | E5 B4 E5 G5 F#5 E5 B4 E5 | C5 E5 G5 C6 B5 G5 E5 G5 | " +
            "G5 _ B5 _ D6 _ B5 G5 | A5 _ F#5 _ D5 _ F#5 A5 | B5 _ G5 _ E5 _ G5 B5 | C6 B5 A5 G5 F#5 E5 D5 _";
        s.Line(lead, 0.5f, Wave.Square, 0.16f, 0.004f, 0.04f, 0.25f, duty: 0.3f);
        // The closing 0.8 is the gate: each 0.234 s step sounds for about 0.19 s, which keeps the
        // repeated bass notes apart.
        s.Line("G2 G2 G3 G2 G2 G2 G3 G2 | D2 D2 D3 D2 D2 D2 D3 D2 | E2 E2 E3 E2 E2 E2 E3 E2 | C2 C2 C3 C2 C2 C2 D3 D2 | " +
               "G2 G2 G3 G2 G2 G2 G3 G2 | D2 D2 D3 D2 D2 D2 D3 D2 | E2 E2 E3 E2 E2 E2 E3 E2 | C2 C2 C3 C2 D2 D2 D3 D2",
            0.5f, Wave.Triangle, 0.4f, 0.003f, 0.03f, 0.15f, 0.8f);
        s.Drums("k h s h k h s h", 0.5f, 8, 0.85f);
        return s.ToLoopClip("Music_Run1");
    }

    private static AudioClip Run2()
    {
        var s = new Score(132, 8, MusicRate);
        const string lead =
            "A5 _ E5 A5 C6 _ B5 A5 | F5 _ A5 C6 A5 _ G5 F5 | E5 _ G5 C6 E6 _ D6 C6 | D6 _ B5 G5 B5 _ D6 _ | " +
            "E6 D6 C6 A5 E5 A5 C6 E6 | F6 E6 C6 A5 F5 A5 C6 F6 | E6 D6 C6 G5 E5 G5 C6 E6 | D6 _ B5 _ G5 _ G#5 _";
        s.Line(lead, 0.5f, Wave.Square, 0.15f, 0.004f, 0.05f, 0.3f, duty: 0.5f);
        s.Line("A2 . A2 A3 . A2 E3 . | F2 . F2 F3 . F2 C3 . | C3 . C3 C4 . C3 G3 . | G2 . G2 G3 . G2 D3 . | " +
               "A2 . A2 A3 . A2 E3 . | F2 . F2 F3 . F2 C3 . | C3 . C3 C4 . C3 G3 . | G2 . G2 G3 . E2 . .",
            0.5f, Wave.Saw, 0.28f, 0.003f, 0.03f, 0.2f, 0.8f);
        s.Drums("k h h s . h k s", 0.5f, 8, 0.85f);
        return s.ToLoopClip("Music_Run2");
    }

    private static AudioClip Battle()
    {
        var s = new Score(140, 4, MusicRate);
        s.Line("D5 D5 F5 D5 A5 D5 G5 F5 | Bb4 Bb4 D5 Bb4 F5 Bb4 E5 D5 | C5 C5 E5 C5 G5 C5 F5 E5 | A4 C#5 E5 A5 G5 E5 C#5 A4",
            0.5f, Wave.Saw, 0.14f, 0.004f, 0.04f, 0.2f);
        s.Line("D2 D2 D2 D3 D2 D2 D3 D2 | Bb1 Bb1 Bb1 Bb2 Bb1 Bb1 Bb2 Bb1 | C2 C2 C2 C3 C2 C2 C3 C2 | A1 A1 A1 A2 A1 A1 A2 A1",
            0.5f, Wave.Square, 0.3f, 0.003f, 0.03f, 0.12f, 0.75f, duty: 0.4f);
        // The four bars are written out, 32 steps in all, so the line plays once; this lets the
        // last bar carry its own fill.
        s.Drums("k h s h k k s t | k h s h k k s t | k h s h k k s t | k t s t k t s s", 0.5f, 1, 0.9f);
        return s.ToLoopClip("Music_Battle");
    }

    private static AudioClip Loading()
    {
        // Four bars at 84 beats a minute last 11.43 s. The bells' gate of 1.4 makes each 0.357 s
        // step ring for 0.5 s, into the next one. The last bell starts at 11.07 s and overruns the
        // loop by about 0.14 s, which FoldLoop adds to the start so that it rings on across the
        // seam.
        var s = new Score(84, 4, MusicRate);
        // Soft bells over slow chords.
        s.Line("F5 A5 C6 E6 C6 A5 F5 A5 | D5 F5 A5 C6 A5 F5 D5 F5 | Bb4 D5 F5 A5 F5 D5 Bb4 D5 | C5 E5 G5 Bb5 G5 E5 C5 E5",
            0.5f, Wave.Sine, 0.22f, 0.003f, 0.1f, 0.45f, gate: 1.4f);
        s.Line("F3+A3+C4+E4 _ _ _ _ _ _ _ | D3+F3+A3+C4 _ _ _ _ _ _ _ | Bb2+D3+F3+A3 _ _ _ _ _ _ _ | C3+E3+G3+Bb3 _ _ _ _ _ _ _",
            0.5f, Wave.Triangle, 0.07f, 0.4f, 0.6f);
        s.Line("F2 _ _ _ _ _ _ _ | D2 _ _ _ _ _ _ _ | Bb1 _ _ _ _ _ _ _ | C2 _ _ _ _ _ _ _", 0.5f, Wave.Sine, 0.35f, 0.05f, 0.5f);
        return s.ToLoopClip("Music_Loading");
    }
}
