using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Desktop;

/// <summary>
/// The work of every frame (from the end of the previous frame's wait to the moment this one is on the
/// screen, or one tick headless) and, for each slow one, what the frame was doing as far as the program
/// can tell: a scene load (and the frame after it, which takes in the new scene), a garbage collection and
/// its pause, methods compiled by the JIT, the scenery taken in again, portraits drawn, a resized window.
/// <c>--frame-stats</c> prints <see cref="Report"/> at exit. Nothing is allocated per frame; a slow frame
/// keeps a small record, its words are made only for the report.
/// </summary>
public sealed class FrameStats
{
    public const double SlowMs = 20, VerySlowMs = 33;

    /// <summary>What a frame was doing, as far as the program can tell.</summary>
    [Flags]
    public enum Doing
    {
        None = 0,
        FirstFrame = 1,
        SceneLoad = 2,
        AfterSceneLoad = 4,
        Collection = 8,
        Jit = 16,
        SceneryTakenIn = 32,
        Portraits = 64,
        Resized = 128,
        Objects = 256,
    }

    public readonly struct SlowFrame
    {
        public readonly int frame;
        public readonly double atSeconds, workMs;
        public readonly Doing doing;
        public readonly string scene;
        public readonly int generation;
        public readonly double pauseMs, jitMs;
        public readonly int jitMethods;
        /// <summary>Where the work went: the game's tick, sending the drawing, putting it on the screen, and what the loop did after (a load's clean-up, the first frame's preparations).</summary>
        public readonly double tickMs, drawMs, presentMs, afterMs;
        /// <summary>Shapes and triangles the 3D pass drew.</summary>
        public readonly int instances, triangles;
        /// <summary>Change in the number of live objects over the frame.</summary>
        public readonly int objects;

        public SlowFrame(int frame, double atSeconds, double workMs, Doing doing, string scene, int generation, double pauseMs, int jitMethods, double jitMs,
            double tickMs, double drawMs, double presentMs, double afterMs, int instances, int triangles, int objects)
        {
            this.objects = objects;
            this.afterMs = afterMs;
            this.tickMs = tickMs;
            this.drawMs = drawMs;
            this.presentMs = presentMs;
            this.instances = instances;
            this.triangles = triangles;
            this.frame = frame;
            this.atSeconds = atSeconds;
            this.workMs = workMs;
            this.doing = doing;
            this.scene = scene;
            this.generation = generation;
            this.pauseMs = pauseMs;
            this.jitMethods = jitMethods;
            this.jitMs = jitMs;
        }

        /// <summary>The frame's doings in words, or "nothing the program can tell".</summary>
        public string Describe()
        {
            var parts = new List<string>();
            if ((doing & Doing.FirstFrame) != 0) parts.Add("first frame");
            if ((doing & Doing.SceneLoad) != 0) parts.Add("scene load " + scene);
            if ((doing & Doing.AfterSceneLoad) != 0) parts.Add("first frame of scene " + scene);
            if ((doing & Doing.Collection) != 0) parts.Add(string.Create(CultureInfo.InvariantCulture, $"gen{generation} collection (paused {pauseMs:0.0} ms)"));
            if ((doing & Doing.Jit) != 0) parts.Add(string.Create(CultureInfo.InvariantCulture, $"jit {jitMethods} methods ({jitMs:0.0} ms)"));
            if ((doing & Doing.SceneryTakenIn) != 0) parts.Add("scenery taken in");
            if ((doing & Doing.Portraits) != 0) parts.Add("portraits drawn");
            if ((doing & Doing.Resized) != 0) parts.Add("window resized");
            if ((doing & Doing.Objects) != 0) parts.Add(objects > 0 ? $"{objects} objects made" : $"{-objects} objects destroyed");
            return parts.Count == 0 ? "nothing the program can tell" : string.Join("; ", parts);
        }
    }

    /// <summary>Frames a scene load accounts for: the one that loaded it, the one after, and the first frame.</summary>
    public const Doing Loading = Doing.FirstFrame | Doing.SceneLoad | Doing.AfterSceneLoad;

    private float[] _work = new float[1 << 14];
    private readonly List<SlowFrame> _slow = new(256);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _frames;
    private long _frameStart;
    // What the frame started with.
    private int _gen0, _gen1, _gen2, _loads, _staticVersion, _pictures, _objects;
    private long _jitMethods;
    private TimeSpan _pause, _jitTime;
    private bool _lastLoaded;
    private long _ticked, _drawn, _presented;

    public int frames => _frames;

    /// <summary>The counters of the running game a frame is compared by (all zero and empty for a bare window).</summary>
    public readonly record struct Marks(int loads, int staticVersion, int pictures, string scene, int objects = 0);

    /// <summary>Objects made or destroyed in one frame from which a slow frame says so (a popup or a squad built).</summary>
    public const int ManyObjects = 10;

    /// <summary>Called when a frame's work starts.</summary>
    public void Begin(in Marks host)
    {
        _frameStart = Stopwatch.GetTimestamp();
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
        _pause = GC.GetTotalPauseDuration();
        _jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        _jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: false);
        _loads = host.loads;
        _staticVersion = host.staticVersion;
        _pictures = host.pictures;
        _objects = host.objects;
    }

    /// <summary>Called when the game's tick is done.</summary>
    public void Ticked() => _ticked = Stopwatch.GetTimestamp();

    /// <summary>Called when the frame's drawing has been sent, before it is put on the screen.</summary>
    public void Drawn() => _drawn = Stopwatch.GetTimestamp();

    /// <summary>Called when the frame is on the screen.</summary>
    public void Presented() => _presented = Stopwatch.GetTimestamp();

    /// <summary>
    /// Called when the frame's work is over, right before the wait (headless: when its tick is done), with
    /// what the 3D pass drew.
    /// </summary>
    public void End(in Marks host, bool resized = false, int instances = 0, int triangles = 0)
    {
        long end = Stopwatch.GetTimestamp();
        double ms = Stopwatch.GetElapsedTime(_frameStart, end).TotalMilliseconds;
        long ticked = _ticked > _frameStart ? _ticked : end, drawn = _drawn > ticked ? _drawn : end;
        long presented = _presented > drawn ? _presented : end;
        if (_frames == _work.Length) Array.Resize(ref _work, _work.Length * 2);
        _work[_frames] = (float)ms;
        bool loaded = host.loads != _loads;
        if (ms > SlowMs)
        {
            var doing = Doing.None;
            if (_frames == 0) doing |= Doing.FirstFrame;
            if (loaded) doing |= Doing.SceneLoad;
            if (_lastLoaded) doing |= Doing.AfterSceneLoad;
            int generation = GC.CollectionCount(2) != _gen2 ? 2 : GC.CollectionCount(1) != _gen1 ? 1 : GC.CollectionCount(0) != _gen0 ? 0 : -1;
            if (generation >= 0) doing |= Doing.Collection;
            int jitMethods = (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false) - _jitMethods);
            if (jitMethods > 0) doing |= Doing.Jit;
            if (host.staticVersion != _staticVersion) doing |= Doing.SceneryTakenIn;
            if (host.pictures != _pictures) doing |= Doing.Portraits;
            if (resized) doing |= Doing.Resized;
            if (Math.Abs(host.objects - _objects) >= ManyObjects) doing |= Doing.Objects;
            _slow.Add(new SlowFrame(_frames, _clock.Elapsed.TotalSeconds, ms, doing, host.scene, generation,
                (GC.GetTotalPauseDuration() - _pause).TotalMilliseconds, jitMethods,
                (System.Runtime.JitInfo.GetCompilationTime(currentThread: false) - _jitTime).TotalMilliseconds,
                Stopwatch.GetElapsedTime(_frameStart, ticked).TotalMilliseconds, Stopwatch.GetElapsedTime(ticked, drawn).TotalMilliseconds,
                Stopwatch.GetElapsedTime(drawn, presented).TotalMilliseconds, Stopwatch.GetElapsedTime(presented, end).TotalMilliseconds,
                instances, triangles, host.objects - _objects));
        }
        _lastLoaded = loaded;
        _frames++;
    }

    public IReadOnlyList<SlowFrame> slowFrames => _slow;

    /// <summary>The frame work at <paramref name="fraction"/> (0.5 the median), nearest rank.</summary>
    public double Percentile(double fraction)
    {
        if (_frames == 0) return 0;
        var sorted = _work.AsSpan(0, _frames).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * _frames) - 1;
        return sorted[Math.Clamp(rank, 0, _frames - 1)];
    }

    /// <summary>Frames whose work took longer than <paramref name="ms"/>; with <paramref name="outsideLoads"/>, those a scene load does not account for.</summary>
    public int Over(double ms, bool outsideLoads = false)
    {
        int n = 0;
        foreach (var s in _slow)
            if (s.workMs > ms && (!outsideLoads || (s.doing & Loading) == 0)) n++;
        return n;
    }

    /// <summary>
    /// The summary line, then one line per slow frame (the slowest <paramref name="maxListed"/> of them,
    /// in frame order, then how many more there were).
    /// </summary>
    public string Report(int maxListed = 100)
    {
        var sb = new StringBuilder();
        double max = 0;
        for (int i = 0; i < _frames; i++) max = Math.Max(max, _work[i]);
        sb.Append(string.Create(CultureInfo.InvariantCulture,
            $"frame_stats frames={_frames} seconds={_clock.Elapsed.TotalSeconds:0.0} work_p50_ms={Percentile(0.5):0.00} work_p95_ms={Percentile(0.95):0.00} work_p99_ms={Percentile(0.99):0.00} work_max_ms={max:0.00} over_20ms={Over(SlowMs)} over_33ms={Over(VerySlowMs)} over_20ms_outside_loads={Over(SlowMs, true)} over_33ms_outside_loads={Over(VerySlowMs, true)}"));
        sb.Append('\n');
        var listed = _slow.OrderByDescending(s => s.workMs).Take(maxListed).OrderBy(s => s.frame);
        foreach (var s in listed)
        {
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"slow_frame frame={s.frame} at_s={s.atSeconds:0.00} work_ms={s.workMs:0.0} tick_ms={s.tickMs:0.0} draw_ms={s.drawMs:0.0} present_ms={s.presentMs:0.0} after_ms={s.afterMs:0.0} shapes={s.instances} triangles={s.triangles} doing=\"{s.Describe()}\""));
            sb.Append('\n');
        }
        if (_slow.Count > maxListed) sb.Append(CultureInfo.InvariantCulture, $"slow_frame more={_slow.Count - maxListed}\n");
        return sb.ToString();
    }
}
