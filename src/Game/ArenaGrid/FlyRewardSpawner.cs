using System.Collections;
using System.Numerics;
using Engine;

namespace Game.ArenaGrid;

/// <summary>
/// A burst of coins: they pop up one by one around the spawner, a quadrant each in turn, then fly one
/// by one to a target. Coins are made on demand and kept for the next burst.
/// </summary>
public sealed class FlyRewardSpawner : Behaviour
{
    /// <summary>Inner and outer radius of the ring the coins appear in, in the spawner's units.</summary>
    public const float MinRadiusSquared = 20f, MaxRadius = 40f;

    public Template? flyRewardPrefab;
    /// <summary>Parent of the coins; the burst is centred on it.</summary>
    public Transform? myTransform;
    /// <summary>Seconds between two coins appearing, and between two coins setting off.</summary>
    public float spawnTime = 0.05f;
    /// <summary>Seconds of one coin's flight.</summary>
    public float flyTime = 0.6f;
    public List<FlyReward> listFRSpawned = new();

    private readonly Vector2[] part = new Vector2[4];

    /// <summary>Seconds from the start of an 8-coin burst until the first coin lands.</summary>
    public float FirstLanding => 8 * spawnTime + flyTime;

    protected override void Awake()
    {
        myTransform ??= transform;
        part[0] = new Vector2(1, 1);
        part[1] = new Vector2(-1, 1);
        part[2] = new Vector2(-1, -1);
        part[3] = new Vector2(1, -1);
        for (int i = 0; i < listFRSpawned.Count; i++)
            if (listFRSpawned[i] != null) listFRSpawned[i].gameObject.SetActive(false);
    }

    /// <summary>Bursts <paramref name="count"/> coins that fly to the world point <paramref name="des"/>; <paramref name="action"/> runs when the last lands.</summary>
    public void StartFlyReward(int count, Vector3 des, Action? action) => StartRoutine(FlyReward(count, des, action));

    /// <summary>
    /// A random offset in the ring around the spawner, turned into the quadrant of coin <paramref name="i"/>:
    /// upper right, upper left, lower left, lower right, and round again.
    /// </summary>
    public Vector2 Offset(int i, Random rng)
    {
        var v = Vector2.Zero;
        while (v.LengthSquared() < MinRadiusSquared) v = InsideUnitCircle(rng) * MaxRadius;
        var q = part[i % 4];
        return new Vector2(MathF.Abs(v.X) * q.X, MathF.Abs(v.Y) * q.Y);
    }

    private static Vector2 InsideUnitCircle(Random rng)
    {
        while (true)
        {
            var v = new Vector2((float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    private IEnumerator FlyReward(int count, Vector3 des, Action? action)
    {
        var parent = myTransform ?? transform;
        while (listFRSpawned.Count < count)
        {
            if (flyRewardPrefab == null)
            {
                Host.Log.Error("FlyRewardSpawner: no coin template");
                action?.Invoke();
                yield break;
            }
            var go = Instantiate(flyRewardPrefab, parent);
            var coin = go.GetComponent<FlyReward>() ?? go.AddComponent<FlyReward>();
            go.SetActive(false);
            listFRSpawned.Add(coin);
        }
        var wait = new WaitForSeconds(spawnTime);
        for (int i = 0; i < count; i++)
        {
            var v = Offset(i, Game.Core.Util.rng);
            var coin = listFRSpawned[i];
            coin.transform.localPosition = new Vector3(v.X, v.Y, 0f);
            coin.gameObject.SetActive(true);
            yield return wait;
        }
        for (int i = 0; i < count; i++)
        {
            listFRSpawned[i].FlyTo(des, flyTime, i == count - 1 ? action : null);
            yield return wait;
        }
    }
}
