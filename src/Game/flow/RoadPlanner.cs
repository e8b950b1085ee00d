using Game.Data;

namespace Game.Flow;

/// <summary>
/// Where across the road the autoplay bot steers the crowd. It looks at the road objects ahead, in the
/// order the crowd meets them, and weighs every offset of the crowd's container by what it would cost
/// there: runners killed by traps, holes, charges and the edges of a cut, runners taken by a red gate or
/// the prisoner, runners won from blue gates and free soldiers. A plan over the objects in reach (the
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
    /// <summary>Half-width of a runner's body.</summary>
    public float runnerRadius = 0.22f;
    /// <summary>Room the plan keeps from the edge of anything deadly.</summary>
    public float margin = 0.1f;
    /// <summary>Half-width of the band the outermost runners must stay in.</summary>
    public float band = 2.5f;

    private const float Lose = 1000f;
    private const float RowGap = 0.1f;
    private const float ContactSlack = 0.25f;

    private LevelFile? _file;
    private int[] _pairOf = Array.Empty<int>();
    private readonly List<Stage> _stages = new();
    private static readonly StageOrder ByTime = new();
    private float[] _value = Array.Empty<float>();
    private float[] _next = Array.Empty<float>();
    private int[] _window = Array.Empty<int>();
    private float[] _zs = Array.Empty<float>();
    private float[] _rows = new float[32];
    private int _rowCount;

    /// <summary>One moment of the plan: meeting an object, or one row of the crowd reaching a deadly stretch.</summary>
    private struct Stage
    {
        public float time;
        public int index;
        /// <summary>The crowd's first contact with the object (gates, charges and pick-ups count only then).</summary>
        public bool first;
        /// <summary>The runners this stage is about, by their forward offset (a row of a deadly stretch).</summary>
        public float zLow, zHigh;
    }

    private sealed class StageOrder : IComparer<Stage>
    {
        public int Compare(Stage a, Stage b) => a.time.CompareTo(b.time);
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
        _zs = zs;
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
                float cost = off < lo - 1e-4f || off > hi + 1e-4f ? Lose * 10f : Cost(st, off, xs, count);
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
        var objs = file.objects;
        _pairOf = new int[objs.Count];
        for (int i = 0; i < objs.Count; i++)
        {
            _pairOf[i] = -1;
            if (objs[i].tag != LevelTags.Gate || objs[i].pair == null) continue;
            for (int j = 0; j < objs.Count; j++)
                if (j != i && objs[j].tag == LevelTags.Gate && objs[j].pair == objs[i].pair) _pairOf[i] = j;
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

    // Gates, charges, the prisoner and pick-ups are decided where the crowd first meets them. A deadly
    // stretch is met by each row in turn, and a row that slides onto it at any point of its way through is
    // lost, so it is weighed once per row, at the moment that row reaches it (now, for a row alongside it).
    private void CollectStages(LevelFile file, float travelled, float speed)
    {
        _stages.Clear();
        var objs = file.objects;
        float r = runnerRadius;
        float front = float.MinValue, back = float.MaxValue;
        for (int k = 0; k < _rowCount; k++)
        {
            front = MathF.Max(front, _rows[k]);
            back = MathF.Min(back, _rows[k]);
        }
        for (int i = 0; i < objs.Count; i++)
        {
            var o = objs[i];
            if (!Matters(o.tag) || o.at - travelled > lookAhead) continue;
            // A pair is weighed once, at its first gate.
            if (_pairOf[i] >= 0 && _pairOf[i] < i) continue;
            if (Deadly(o.tag))
            {
                for (int k = 0; k < _rowCount; k++)
                {
                    float z = _rows[k];
                    float meet = (o.at - r - z - travelled) / speed, leave = (o.at + o.length + r - z - travelled) / speed;
                    if (leave < 0f) continue;
                    _stages.Add(new Stage { time = MathF.Max(meet, 0.02f), index = i, first = meet > 0f, zLow = z - RowGap, zHigh = z + RowGap });
                }
                continue;
            }
            // Kept a moment past the reckoned first contact: on a bend the front row may reach it a little late.
            float first = (o.at - r - front - travelled) / speed;
            if (first <= -ContactSlack) continue;
            _stages.Add(new Stage { time = MathF.Max(first, 0.02f), index = i, first = true, zLow = float.MinValue, zHigh = float.MaxValue });
        }
        _stages.Sort(ByTime);
    }

    private static bool Matters(string tag) => tag is LevelTags.Gate or LevelTags.Trap or LevelTags.Fall or LevelTags.Tnt
        or LevelTags.RoadCut or LevelTags.Prisoner or LevelTags.Soldier or LevelTags.Key;

    private static bool Deadly(string tag) => tag is LevelTags.Trap or LevelTags.Fall or LevelTags.RoadCut;

    /// <summary>What a stage costs with the container at <paramref name="off"/> (negative for a gain).</summary>
    private float Cost(in Stage st, float off, float[] xs, int n)
    {
        var o = _file!.objects[st.index];
        float r = runnerRadius, m = margin;
        switch (o.tag)
        {
            case LevelTags.Trap:
                // Traps and holes take the runners whose feet are on them.
                return Killed(Count(xs, n, off, o.side - o.width / 2f - m, o.side + o.width / 2f + m, st.zLow, st.zHigh), n);
            case LevelTags.Fall:
                if (o.width >= 2f * _file.roadHalfWidth - 0.01f) return 0f;
                return Killed(Count(xs, n, off, o.side - o.width / 2f - m, o.side + o.width / 2f + m, st.zLow, st.zHigh), n);
            case LevelTags.RoadCut:
            {
                // Runners whose body reaches past the bridge fall.
                float half = o.bridgeWidth / 2f - r - m;
                int row = Count(xs, n, off, float.MinValue, float.MaxValue, st.zLow, st.zHigh);
                return Killed(row - Count(xs, n, off, -half, half, st.zLow, st.zHigh), n);
            }
            case LevelTags.Prisoner:
                return Touches(xs, n, off, o.side, o.width / 2f + r + m) ? Killed(1, n) : 0f;
            case LevelTags.Tnt:
            {
                if (!Touches(xs, n, off, o.side, o.width / 2f + r + m)) return 0f;
                float blast = o.radius + 0.2f + m;
                float l = o.side - LevelTags.TntChargeOffset, rr = o.side + LevelTags.TntChargeOffset;
                int dead = Count(xs, n, off, l - blast, l + blast) + Count(xs, n, off, rr - blast, rr + blast);
                return Killed(Math.Min(dead, n), n);
            }
            case LevelTags.Gate:
            {
                float here = GateCost(o, off, xs, n, out float hereFront);
                int pair = _pairOf[st.index];
                if (pair < 0) return here;
                float there = GateCost(_file.objects[pair], off, xs, n, out float thereFront);
                // Touching both, whichever a runner reaches first counts, and on a bend or within a row that
                // cannot be told from here: expect the worse, so the plan keeps to one gate when it can.
                if (hereFront > float.MinValue && thereFront > float.MinValue) return MathF.Max(here, there);
                return hereFront > float.MinValue ? here : there;
            }
            case LevelTags.Soldier:
                return Touches(xs, n, off, o.side, 2f * r - m) ? -(1f + 0.5f * (o.level - 1)) : 0f;
            case LevelTags.Key:
                return Touches(xs, n, off, o.side, o.width / 2f + r) ? -0.5f : 0f;
        }
        return 0f;
    }

    // A gate is touched by every runner whose body reaches its panel; front is the forward offset of the
    // first of them (MinValue when none does). The plan keeps its room on the safe side: a red gate counts
    // as touched a little early, a blue one only when surely reached.
    private float GateCost(LevelObject o, float off, float[] xs, int n, out float front)
    {
        float half = o.width / 2f + runnerRadius + (o.value < 0 ? margin : -margin);
        int a = LowerBound(xs, n, o.side - half - off, false), b = LowerBound(xs, n, o.side + half - off, true);
        front = float.MinValue;
        for (int i = a; i < b; i++) front = MathF.Max(front, _zs[i]);
        if (a >= b || o.value == 0) return 0f;
        if (o.value > 0) return -o.value;
        return Killed(Math.Min(-o.value, n), n);
    }

    private static float Killed(int dead, int n) => dead >= n ? Lose + dead : dead;

    private static bool Touches(float[] xs, int n, float off, float centre, float half) =>
        Count(xs, n, off, centre - half, centre + half) > 0;

    /// <summary>How many runners stand between <paramref name="a"/> and <paramref name="b"/> across the road with the container at <paramref name="off"/>.</summary>
    private static int Count(float[] xs, int n, float off, float a, float b) =>
        LowerBound(xs, n, b - off, true) - LowerBound(xs, n, a - off, false);

    /// <summary>As <see cref="Count(float[], int, float, float, float)"/>, for the runners whose forward offset lies in [<paramref name="zLow"/>, <paramref name="zHigh"/>].</summary>
    private int Count(float[] xs, int n, float off, float a, float b, float zLow, float zHigh)
    {
        int from = a == float.MinValue ? 0 : LowerBound(xs, n, a - off, false);
        int to = b == float.MaxValue ? n : LowerBound(xs, n, b - off, true);
        int c = 0;
        for (int i = from; i < to; i++)
            if (_zs[i] >= zLow && _zs[i] <= zHigh) c++;
        return c;
    }

    // The number of entries below v (or at most v when inclusive).
    private static int LowerBound(float[] xs, int n, float v, bool inclusive)
    {
        int a = 0, b = n;
        while (a < b)
        {
            int mid = (a + b) >> 1;
            if (inclusive ? xs[mid] <= v : xs[mid] < v) a = mid + 1;
            else b = mid;
        }
        return a;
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
