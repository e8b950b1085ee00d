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
