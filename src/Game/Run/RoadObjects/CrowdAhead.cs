using Game.Data;

namespace Game.Run.RoadObjects;

/// <summary>
/// The crowd as the autoplay bot's road plan sees it while it weighs one object with the crowd's container
/// at one offset: how many runners stand where across the road (only the row being weighed, for a kind
/// weighed row by row), how far forward the first of them is, and what losing runners costs. Kinds read
/// it in <see cref="RoadObjectKind.PlanCost"/>; the plan sets it up for each offset it tries.
/// </summary>
public sealed class CrowdAhead
{
    /// <summary>What losing the whole crowd costs on top of the runners themselves: the run is over.</summary>
    public const float LoseRun = 1000f;

    /// <summary>Runners in the whole crowd.</summary>
    public int count { get; private set; }
    /// <summary>Half-width of a runner's body.</summary>
    public float runnerRadius = 0.22f;
    /// <summary>Room the plan keeps from the edge of anything that costs runners.</summary>
    public float margin = 0.1f;
    /// <summary>Half-width of the level's road.</summary>
    public float roadHalfWidth = 3f;

    private float[] _xs = Array.Empty<float>();
    private float[] _zs = Array.Empty<float>();
    private float _offset;
    private float _zLow = float.MinValue, _zHigh = float.MaxValue;
    private Func<LevelObject, LevelObject?>? _partner;

    /// <summary>The crowd: offsets across (ascending) and along the container of its first <paramref name="n"/> runners.</summary>
    public void SetCrowd(float[] xs, float[] zs, int n, Func<LevelObject, LevelObject?> partner)
    {
        _xs = xs;
        _zs = zs;
        count = n;
        _partner = partner;
    }

    /// <summary>The container's offset being tried, and the row being weighed (the whole crowd when not given).</summary>
    public void Set(float offset, float zLow = float.MinValue, float zHigh = float.MaxValue)
    {
        _offset = offset;
        _zLow = zLow;
        _zHigh = zHigh;
    }

    /// <summary>The other gate of <paramref name="o"/>'s pair, or null.</summary>
    public LevelObject? Partner(LevelObject o) => _partner?.Invoke(o);

    /// <summary>Runners (of the row being weighed) whose centre lies between <paramref name="a"/> and <paramref name="b"/> across the road.</summary>
    public int Between(float a, float b)
    {
        int from = a == float.MinValue ? 0 : LowerBound(a - _offset, false);
        int to = b == float.MaxValue ? count : LowerBound(b - _offset, true);
        if (_zLow == float.MinValue && _zHigh == float.MaxValue) return Math.Max(0, to - from);
        int c = 0;
        for (int i = from; i < to; i++)
            if (_zs[i] >= _zLow && _zs[i] <= _zHigh) c++;
        return c;
    }

    /// <summary>True when a runner of the whole crowd has its centre within <paramref name="half"/> of <paramref name="centre"/> across the road (callers add a body's half-width for a touch).</summary>
    public bool Touches(float centre, float half) => FrontBetween(centre - half, centre + half) > float.MinValue;

    /// <summary>How far forward in the crowd the first runner between <paramref name="a"/> and <paramref name="b"/> is; MinValue when none is.</summary>
    public float FrontBetween(float a, float b)
    {
        int from = LowerBound(a - _offset, false), to = LowerBound(b - _offset, true);
        float front = float.MinValue;
        for (int i = from; i < to; i++) front = MathF.Max(front, _zs[i]);
        return front;
    }

    /// <summary>What losing <paramref name="dead"/> runners costs: one each, and the run itself when none would be left.</summary>
    public float Lost(int dead) => dead >= count ? LoseRun + dead : dead;

    // The number of runners whose offset is below v (or at most v when inclusive).
    private int LowerBound(float v, bool inclusive)
    {
        int a = 0, b = count;
        while (a < b)
        {
            int mid = (a + b) >> 1;
            if (inclusive ? _xs[mid] <= v : _xs[mid] < v) a = mid + 1;
            else b = mid;
        }
        return a;
    }
}
