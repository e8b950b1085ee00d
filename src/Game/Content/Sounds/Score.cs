namespace Game.Content.Sounds;

/// <summary>
/// A short tune written as text and drawn into a <see cref="SynthBuffer"/>. A line is a list of steps
/// separated by spaces: a note ("C5", "F#4", "Bb3"), a chord ("C4+E4+G4"), "." for a rest, or "_" to hold
/// the step before; "|" between bars is ignored. A drum line uses k (kick), s (snare), h (hat), o (open
/// hat), t (tom) and "." per step.
/// </summary>
public sealed class Score
{
    private readonly SynthBuffer _buf;
    private readonly float _beat;
    public readonly float loopSeconds;

    public Score(float bpm, int bars, int rate)
    {
        _beat = 60f / bpm;
        loopSeconds = bars * 4 * _beat;
        // Room for notes that ring past the loop point; they are folded back onto the start.
        _buf = new SynthBuffer(loopSeconds + 2f, rate);
    }

    public SynthBuffer buffer => _buf;

    /// <summary>Seconds of a number of beats.</summary>
    public float Beats(float beats) => beats * _beat;

    /// <summary>Plays a line of notes, each step <paramref name="stepBeats"/> long.</summary>
    public void Line(string steps, float stepBeats, Wave wave, float amp, float attack = 0.01f, float release = 0.05f,
        float decay = 0f, float gate = 0.92f, float vibratoHz = 0f, float vibratoDepth = 0f, float duty = 0.5f, float startBeat = 0f)
    {
        var tokens = Tokens(steps);
        for (int i = 0; i < tokens.Count; i++)
        {
            var tok = tokens[i];
            if (tok == "." || tok == "_") continue;
            int held = 1;
            while (i + held < tokens.Count && tokens[i + held] == "_") held++;
            float start = Beats(startBeat + i * stepBeats);
            float dur = Beats(held * stepBeats) * gate;
            foreach (var name in tok.Split('+'))
            {
                float f = SynthBuffer.Midi(NoteNumber(name));
                _buf.Tone(start, dur, f, f, wave, amp, attack, release, decay, vibratoHz, vibratoDepth, duty);
            }
        }
    }

    /// <summary>Plays a drum line, each step <paramref name="stepBeats"/> long, repeated <paramref name="times"/> times.</summary>
    public void Drums(string steps, float stepBeats, int times = 1, float amp = 1f)
    {
        var tokens = Tokens(steps);
        for (int r = 0; r < times; r++)
            for (int i = 0; i < tokens.Count; i++)
            {
                float at = Beats((r * tokens.Count + i) * stepBeats);
                switch (tokens[i])
                {
                    case "k": _buf.Kick(at, 0.8f * amp); break;
                    case "s": _buf.Snare(at, 0.45f * amp); break;
                    case "h": _buf.Hat(at, 0.16f * amp); break;
                    case "o": _buf.Hat(at, 0.16f * amp, 0.16f); break;
                    case "t": _buf.Tone(at, 0.25f, 180f, 90f, Wave.Sine, 0.5f * amp, 0.002f, 0.04f, 0.09f); break;
                }
            }
    }

    public Engine.AudioClip ToLoopClip(string name) => _buf.ToLoopClip(name, loopSeconds);

    /// <summary>MIDI number of a note name such as "C#4" (middle C is C4, 60).</summary>
    public static int NoteNumber(string name)
    {
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"Bad note '{name}'"),
        };
        int at = 1;
        if (at < name.Length && name[at] == '#') { semitone++; at++; }
        else if (at < name.Length && name[at] == 'b') { semitone--; at++; }
        if (!int.TryParse(name.AsSpan(at), out int octave)) throw new FormatException($"Bad note '{name}'");
        return 12 * (octave + 1) + semitone;
    }

    private static List<string> Tokens(string steps)
    {
        var list = new List<string>();
        foreach (var t in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (t != "|") list.Add(t);
        return list;
    }
}
