using Engine;
using Game.Core;

namespace Game.Content.Effects;

/// <summary>
/// The main scene's pools: every effect tag the game asks for, with how many copies are made up front
/// (enough for a busy fight; a dry pool still grows by one).
/// </summary>
public static class PoolCatalogue
{
    public const int ProjectileCopies = 20;
    public const int HitCopies = 30;
    public const int DieOnRoadCopies = 30;
    public const int CollectKeyCopies = 4;
    public const int MergeCopies = 4;

    /// <summary>The pools in registration order: projectiles by level, hits, then the road and arena effects.</summary>
    public static List<Pool> Pools(int rangeLevels = 9)
    {
        var pools = new List<Pool>();
        for (int level = 1; level <= rangeLevels; level++)
            pools.Add(new Pool(EffectTemplates.RangeTag(level), EffectTemplates.Projectile(level), ProjectileCopies));
        for (int n = 1; n <= 3; n++)
            pools.Add(new Pool(EffectTemplates.HitTag(n), EffectTemplates.Hit(n), HitCopies));
        pools.Add(new Pool(EffectTemplates.DieOnRoad, EffectTemplates.DieOnRoadFx(), DieOnRoadCopies));
        pools.Add(new Pool(EffectTemplates.CollectKeyFX, EffectTemplates.CollectKeyFx(), CollectKeyCopies));
        pools.Add(new Pool(EffectTemplates.Merge, EffectTemplates.MergeFx(), MergeCopies));
        return pools;
    }

    /// <summary>Makes the scene's <see cref="ObjectPooler"/> object with every pool. Its copies are made when the build ends: at once, or with the scene when called from a scene builder.</summary>
    public static ObjectPooler CreatePooler(EngineHost host, Transform? parent = null)
    {
        using (host.BeginBuild())
        {
            var go = host.CreateObject("ObjectPooler", parent);
            var pooler = go.AddComponent<ObjectPooler>();
            pooler.pools.AddRange(Pools());
            return pooler;
        }
    }
}
