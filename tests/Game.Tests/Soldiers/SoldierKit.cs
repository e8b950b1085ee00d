using System.Numerics;
using Engine;
using Game.Content.Effects;
using Game.Content.Soldiers;
using Game.Core;
using Game.Run;

namespace Game.Tests.Soldiers;

/// <summary>A headless host with the real effect pools and soldier templates, recording sounds and the camera height the jumps ask for.</summary>
public sealed class SoldierKit : IDisposable
{
    public readonly GameFixture fx;
    public readonly ObjectPooler pooler;
    public readonly List<SoundEffect> sounds = new();
    public readonly List<float> cameraHeights = new();

    public SoldierKit()
    {
        fx = new GameFixture(prefsOnDisk: false);
        pooler = PoolCatalogue.CreatePooler(host);
        GameSounds.player = sounds.Add;
        SoldierBase.onCameraCenterHeight = cameraHeights.Add;
    }

    public EngineHost host => fx.host;
    public MemoryLogSink log => fx.log;

    public SoldierBase Spawn(SoldierType type, int level, Vector3 at, bool enemy = false)
    {
        var go = host.Instantiate(SoldierTemplates.Get(type, level, enemy)!);
        go.transform.position = at;
        return go.GetComponent<SoldierBase>()!;
    }

    /// <summary>The active hit effects (pooled "Hit_n" copies handed out and still showing).</summary>
    public List<GameObject> ActiveHits()
    {
        var list = new List<GameObject>();
        foreach (var f in host.FindObjectsOfType<FxOnSpawn>())
            if (f.gameObject.name.StartsWith("Hit_", StringComparison.Ordinal)) list.Add(f.gameObject);
        return list;
    }

    public void Dispose()
    {
        GameSounds.player = null;
        SoldierBase.onCameraCenterHeight = null;
        fx.Dispose();
    }
}
