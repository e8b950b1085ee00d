using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Core;

/// <summary>
/// Keeps ready copies of short-lived effects (projectiles, hits, pick-ups) so that play makes no objects
/// while the pools suffice. When it is created it makes <see cref="Pool.size"/> inactive copies of every
/// template in <see cref="pools"/>, in order; <see cref="SpawnFromPool"/> hands the oldest idle copy out
/// and the copy says through <see cref="IObjectPooler"/> when it is done. Add it inside a build (a scene
/// builder or a template), so that <see cref="pools"/> is filled before its creation step runs.
/// </summary>
public sealed class ObjectPooler : Singleton<ObjectPooler>
{
    public List<Pool> pools = new();
    public Dictionary<string, Queue<GameObject>> dictionaryPool = new();

    // One hand-back action per copy, made with the copy, so handing it out allocates nothing.
    private readonly Dictionary<GameObject, Action> _handBack = new();
    private readonly HashSet<GameObject> _idle = new();

    // Timed hand-backs of effects, in the order they were asked for. One routine of the pooler counts
    // them all down, so a hand-back starts no routine of its own; each entry still belongs to its effect.
    private readonly List<Countdown> _countdowns = new();
    private Routine? _clock;

    private struct Countdown
    {
        public FxOnSpawn fx;
        public int hides;
        public int frame;
        public double due;
    }

    protected override void Awake()
    {
        base.Awake();
        foreach (var pool in pools)
        {
            var queue = new Queue<GameObject>();
            // Register first, so copies built now already hand back into this queue.
            dictionaryPool[pool.tag] = queue;
            for (int i = 0; i < pool.size; i++) AddCopy(pool, queue);
        }
    }

    protected override void OnEnable() => _clock = StartRoutine(RunCountdowns());

    /// <summary>
    /// Hands out an idle copy of the template registered under <paramref name="tag"/>, turned to
    /// <paramref name="eulerAngles"/> (degrees) and placed at <paramref name="position"/>, active, and
    /// tells it <paramref name="timeEnqueue"/>. A dry pool grows by one copy. Returns null for an unknown
    /// tag (logged as the tag followed by "not excist !") and when the copy's turn came after it was destroyed.
    /// </summary>
    public GameObject? SpawnFromPool(string tag, Vector3 position, Vector3 eulerAngles, float timeEnqueue)
    {
        if (!dictionaryPool.TryGetValue(tag, out var queue))
        {
            Host.Log.Error(tag + "not excist !");
            return null;
        }
        if (queue.Count == 0)
        {
            for (int i = 0; i < pools.Count; i++)
                if (pools[i].tag == tag) AddCopy(pools[i], queue);
        }
        if (queue.Count == 0) return null;
        var copy = queue.Dequeue();
        _idle.Remove(copy);
        if (copy.IsDestroyed)
        {
            _handBack.Remove(copy);
            return null;
        }
        var t = copy.transform;
        t.eulerAngles = eulerAngles;
        t.position = position;
        copy.SetActive(true);
        if (_handBack.TryGetValue(copy, out var back))
            copy.GetComponent<IObjectPooler>()?.OnSpawnObject(back, timeEnqueue);
        return copy;
    }

    /// <summary>
    /// Counts <paramref name="delay"/> seconds of game time down for <paramref name="fx"/> and then has it
    /// hand itself back, as a task scheduled on the effect would: in the routine phase of a later frame,
    /// and not at all once the effect has been disabled or its object deactivated or destroyed. Returns
    /// false, taking nothing on, while this pooler cannot count (it is off, or the effect lives in another
    /// host); the effect then schedules the task itself.
    /// </summary>
    internal bool CountDown(FxOnSpawn fx, float delay)
    {
        if (_clock == null || _clock.IsDone || fx.Host != Host) return false;
        if (!fx.isActiveAndEnabled) return true;
        var time = Host.Time;
        _countdowns.Add(new Countdown { fx = fx, hides = fx.hides, frame = time.frameCount, due = time.time + delay });
        return true;
    }

    private IEnumerator RunCountdowns()
    {
        while (true)
        {
            if (_countdowns.Count > 0) StepCountdowns();
            yield return null;
        }
    }

    private void StepCountdowns()
    {
        var time = Host.Time;
        int frame = time.frameCount;
        float now = time.time;
        int n = _countdowns.Count;
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _countdowns[i];
            // Void once the effect was hidden, disabled or destroyed since it was handed out.
            if (c.fx.IsDestroyed || c.fx.hides != c.hides) continue;
            if (c.frame == frame || now < c.due)
            {
                _countdowns[kept++] = c;
                continue;
            }
            try
            {
                c.fx.HandBack();
            }
            catch (Exception e)
            {
                Host.Log.Error($"Routine of {nameof(FxOnSpawn)} on '{c.fx.gameObject.name}' failed: {e}");
            }
        }
        // Countdowns asked for during the walk wait for the next frame, behind the ones kept.
        for (int i = n; i < _countdowns.Count; i++) _countdowns[kept++] = _countdowns[i];
        _countdowns.RemoveRange(kept, _countdowns.Count - kept);
    }

    private void AddCopy(Pool pool, Queue<GameObject> queue)
    {
        if (pool.prefab == null) return;
        var copy = Instantiate(pool.prefab);
        copy.SetActive(false);
        _handBack[copy] = () =>
        {
            // A copy that reports twice is still queued once.
            if (copy.IsDestroyed || !_idle.Add(copy)) return;
            queue.Enqueue(copy);
        };
        _idle.Add(copy);
        queue.Enqueue(copy);
    }
}
