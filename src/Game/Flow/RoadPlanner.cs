using Game.Data;
using Game.Run;
using Game.Run.RoadObjects;

namespace Game.Flow;

/// <summary>
/// Where across the road the autoplay bot steers the crowd. It looks at the road objects ahead in the order
/// the crowd meets them and weighs every offset of the crowd's container by what each object would cost
/// there (its kind says how: <see cref="RoadObjectKind.PlanCost"/>). A plan over the objects in reach (the
/// crowd can slide only so far between two of them) picks the offset for the next one; the bot heads for
/// it and plans again every frame.
/// </summary>
public sealed class RoadPlanner
{
    /// <summary>Offsets of the container tried, either side of the centre line.</summary>
    public float reach = 3.5f;
    /// <summary>Spacing of the offsets tried, world units.</summary>
    public float stepSize = 0.05f;
    /// <summary>How fast the bot slides the crowd, world units per second.</summary>
    public float steerSpeed = 5f;
    /// <summary>How far ahead the plan looks, world units of road.</summary>
    public float lookAhead = 30f;
    /// <summary>Half-width of the band the outermost runners must stay in.</summary>
    public float band = 2.5f;

    private const float RowGap = 0.1f;
    // An object decided at first contact stays in the plan a moment past the reckoned contact: on a bend the
    // front row may reach it a little late.
    private const float ContactSlack = 0.25f;

    private readonly RoadRules _rules;
    private readonly CrowdAhead _crowd = new();
    private readonly Func<LevelObject, LevelObject?> _partner;
    private LevelFile? _file;
    private int[] _pairOf = Array.Empty<int>();
    private readonly List<Stage> _stages = new();
    private static readonly StageOrder ByTime = new();
    private float[] _value = Array.Empty<float>();
    private float[] _next = Array.Empty<float>();
    private int[] _window = Array.Empty<int>();
    private float[] _rows = new float[32];
    private int _rowCount;

    /// <summary>One moment of the plan: meeting an object, or one row of the crowd reaching a deadly stretch.</summary>
    private struct Stage
    {
        public float time;
        public RoadObjectKind kind;
        public LevelObject o;
        /// <summary>The runners this stage is about, by their forward offset in the crowd.</summary>
        public float zLow, zHigh;
    }

    private sealed class StageOrder : IComparer<Stage>
    {
        public int Compare(Stage a, Stage b) => a.time.CompareTo(b.time);
    }

    public RoadPlanner(RoadRules rules)
    {
        _rules = rules;
        _partner = o =>
        {
            if (_file == null) return null;
            int i = _file.objects.IndexOf(o);
            return i >= 0 && _pairOf[i] >= 0 ? _file.objects[_pairOf[i]] : null;
        };
    }

    /// <summary>
    /// The offset of the container to head for. <paramref name="travelled"/> is how far the crowd is along the
    /// road, <paramref name="speed"/> how fast it runs, <paramref name="current"/> the container's offset now;
    /// <paramref name="xs"/> and <paramref name="zs"/> hold the first <paramref name="count"/> runners' offsets
    /// inside the container across and along the road, ascending by <paramref name="xs"/>.
    /// </summary>
    public float Plan(LevelFile file, float travelled, float speed, float current, float[] xs, float[] zs, int count)
    {
        if (count == 0 || speed <= 0f) return current;
        if (!ReferenceEquals(file, _file)) Prepare(file);
        _crowd.SetCrowd(xs, zs, count, _partner);
        int cells = (int)MathF.Round(2f * reach / stepSize) + 1;
        if (_value.Length < cells)
        {
            _value = new float[cells];
            _next = new float[cells];
            _window = new int[cells];
        }

        // Offsets that keep the outermost runners in the band (or no worse than now).
        float lo = MathF.Min(-band - xs[0], current), hi = MathF.Max(band - xs[count - 1], current);
        FindRows(zs, count);
        CollectStages(file, travelled, speed);
        if (_stages.Count == 0) return Math.Clamp(0f, lo, hi);

        // Backwards over the stages: the best total from each stage on, for every offset.
        for (int k = _stages.Count - 1; k >= 0; k--)
        {
            var st = _stages[k];
            int radius = k + 1 < _stages.Count ? Reach(_stages[k + 1].time - st.time) : -1;
            if (radius >= 0) WindowMin(_value, _next, cells, radius);
            for (int j = 0; j < cells; j++)
            {
                float off = -reach + j * stepSize;
                float cost;
                if (off < lo - 1e-4f || off > hi + 1e-4f) cost = CrowdAhead.LoseRun * 10f;
                else
                {
                    _crowd.Set(off, st.zLow, st.zHigh);
                    cost = st.kind.PlanCost(st.o, _crowd);
                }
                _value[j] = cost + (radius >= 0 ? _next[j] : 0f);
            }
        }

        // The first stage's offset, within reach of where the crowd is now; nearer ones win ties.
        int around = Reach(_stages[0].time);
        int here = Math.Clamp((int)MathF.Round((current + reach) / stepSize), 0, cells - 1);
        int best = here;
        float bestValue = float.MaxValue;
        for (int j = Math.Max(0, here - around); j <= Math.Min(cells - 1, here + around); j++)
        {
            float v = _value[j] + 0.002f * MathF.Abs(j - here) * stepSize;
            if (v < bestValue)
            {
                bestValue = v;
                best = j;
            }
        }
        return -reach + best * stepSize;
    }

    private int Reach(float seconds) => Math.Max(0, (int)MathF.Floor(MathF.Max(seconds, 0f) * steerSpeed * 0.9f / stepSize));

    private void Prepare(LevelFile file)
    {
        _file = file;
        _crowd.roadHalfWidth = file.roadHalfWidth;
        var objs = file.objects;
        _pairOf = new int[objs.Count];
        for (int i = 0; i < objs.Count; i++)
        {
            _pairOf[i] = -1;
            if (objs[i].pair == null) continue;
            for (int j = 0; j < objs.Count; j++)
                if (j != i && objs[j].tag == objs[i].tag && objs[j].pair == objs[i].pair) _pairOf[i] = j;
        }
    }

    // The crowd's rows: runners whose forward offsets lie within a small gap of each other.
    private void FindRows(float[] zs, int n)
    {
        _rowCount = 0;
        for (int i = 0; i < n; i++)
        {
            bool known = false;
            for (int k = 0; k < _rowCount && !known; k++) known = MathF.Abs(_rows[k] - zs[i]) < RowGap;
            if (known) continue;
            if (_rowCount == _rows.Length) Array.Resize(ref _rows, _rows.Length * 2);
            _rows[_rowCount++] = zs[i];
        }
    }

    // An object decided at first contact is weighed where the front row meets it. A deadly stretch is met by
    // each row in turn, and a row that slides onto it at any point of its way through is lost, so it is
    // weighed once per row, at the moment that row reaches it (at once, for a row alongside it).
    private void CollectStages(LevelFile file, float travelled, float speed)
    {
        _stages.Clear();
        var objs = file.objects;
        float r = _crowd.runnerRadius;
        float front = float.MinValue;
        for (int k = 0; k < _rowCount; k++) front = MathF.Max(front, _rows[k]);
        for (int i = 0; i < objs.Count; i++)
        {
            var o = objs[i];
            var kind = _rules.Kind(o.tag);
            if (kind == null || kind.planContact == PlanContact.None || o.at - travelled > lookAhead) continue;
            // A pair is weighed once, at its first member.
            if (_pairOf[i] >= 0 && _pairOf[i] < i) continue;
            if (kind.planContact == PlanContact.EachRow)
            {
                for (int k = 0; k < _rowCount; k++)
                {
                    float z = _rows[k];
                    float meet = (o.at - r - z - travelled) / speed, leave = (o.at + o.length + r - z - travelled) / speed;
                    if (leave < 0f) continue;
                    _stages.Add(new Stage { time = MathF.Max(meet, 0.02f), kind = kind, o = o, zLow = z - RowGap, zHigh = z + RowGap });
                }
                continue;
            }
            float first = (o.at - r - front - travelled) / speed;
            if (first <= -ContactSlack) continue;
            _stages.Add(new Stage { time = MathF.Max(first, 0.02f), kind = kind, o = o, zLow = float.MinValue, zHigh = float.MaxValue });
        }
        _stages.Sort(ByTime);
    }

    /// <summary>Fills <paramref name="into"/> with the smallest of <paramref name="from"/> within <paramref name="radius"/> cells of each cell.</summary>
    private void WindowMin(float[] from, float[] into, int cells, int radius)
    {
        var dq = _window;
        int head = 0, tail = 0, added = 0;
        for (int j = 0; j < cells; j++)
        {
            int want = Math.Min(cells - 1, j + radius);
            while (added <= want)
            {
                while (tail > head && from[dq[tail - 1]] >= from[added]) tail--;
                dq[tail++] = added;
                added++;
            }
            while (dq[head] < j - radius) head++;
            into[j] = from[dq[head]];
        }
    }
}
