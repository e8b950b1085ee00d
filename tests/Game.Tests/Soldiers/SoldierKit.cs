using System.Numerics;
using Engine;
using Game.Content.Effects;
using Game.Content.Soldiers;
using Game.Core;
using Game.Flow;
using Game.Run;
using Game.Run.Soldiers;

namespace Game.Tests.Soldiers;

/// <summary>A headless host with the real effect pools and soldier templates, recording sounds and the camera height the jumps set.</summary>
public sealed class SoldierKit : IDisposable
{
    public readonly GameFixture fx;
    public readonly ObjectPooler pooler;
    public readonly List<SoundEffect> sounds = new();
    private readonly CameraFollow _camera;

    /// <summary>The crowd-centre height the jumps gave the following camera: none while it is still unset.</summary>
    public List<float> cameraHeights => float.IsNaN(_camera.posYCenter) ? new() : new() { _camera.posYCenter };

    public SoldierKit()
    {
        fx = new GameFixture(prefsOnDisk: false);
        pooler = PoolCatalogue.CreatePooler(host);
        fx.RecordSounds(sounds.Add);
        _camera = host.CreateObject("Camera").AddComponent<CameraFollow>();
        _camera.posYCenter = float.NaN;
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
        fx.Dispose();
    }
}
