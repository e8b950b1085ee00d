namespace Engine.Tweens;

/// <summary>
/// An authored curve: keyframes with values and tangents, evaluated by cubic Hermite interpolation
/// between neighbouring keys. Before the first key the curve holds the first value and after the last
/// key the last value. Used as a tween's ease (<see cref="Tween.SetEase(AnimationCurve)"/>), where the
/// curve's time span is stretched over one loop and its value is the eased progress.
/// Evaluating never allocates.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;
    private int _count;

    /// <summary>Makes a curve from keys in any order; they are kept sorted by time.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = new Keyframe[Math.Max(4, keys.Length)];
        for (int i = 0; i < keys.Length; i++) AddKey(keys[i]);
    }

    /// <summary>A straight line from (<paramref name="t0"/>, <paramref name="v0"/>) to (<paramref name="t1"/>, <paramref name="v1"/>).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>An S-shaped curve that leaves the first key and arrives at the last with zero slope.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Number of keys.</summary>
    public int length => _count;

    /// <summary>The key at <paramref name="index"/>, in time order.</summary>
    public Keyframe this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _keys[index];
        }
    }

    /// <summary>A copy of the keys in time order; setting replaces them all.</summary>
    public Keyframe[] keys
    {
        get
        {
            var copy = new Keyframe[_count];
            Array.Copy(_keys, copy, _count);
            return copy;
        }
        set
        {
            _count = 0;
            for (int i = 0; i < value.Length; i++) AddKey(value[i]);
        }
    }

    /// <summary>Time of the first key (0 for an empty curve).</summary>
    public float startTime => _count == 0 ? 0f : _keys[0].time;
    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float endTime => _count == 0 ? 0f : _keys[_count - 1].time;

    /// <summary>Adds a key, keeping time order (after any key at the same time), and returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        if (float.IsNaN(key.time) || float.IsNaN(key.value)) throw new ArgumentException("A key needs a time and a value", nameof(key));
        if (_count == _keys.Length) Array.Resize(ref _keys, _keys.Length * 2);
        int i = _count;
        while (i > 0 && _keys[i - 1].time > key.time) { _keys[i] = _keys[i - 1]; i--; }
        _keys[i] = key;
        _count++;
        return i;
    }

    /// <summary>Adds a flat key.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        if (_count == 0) return 0f;
        if (time <= _keys[0].time || _count == 1) return _keys[0].value;
        ref readonly var last = ref _keys[_count - 1];
        if (time >= last.time) return last.value;

        // Largest i with keys[i].time <= time; i + 1 is then a valid key with a later time.
        int lo = 0, hi = _count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref _keys[lo];
        ref readonly var b = ref _keys[hi];
        float span = b.time - a.time;
        if (span <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;

        float s = (time - a.time) / span;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * a.outTangent * span + h01 * b.value + h11 * b.inTangent * span;
    }
}
