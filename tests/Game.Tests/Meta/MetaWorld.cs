using Engine;
using Engine.UI;
using Game.Core;
using Game.Flow;
using Game.Platform;
using Game.Tests.Services;

namespace Game.Tests.Meta;

/// <summary>
/// The real main scene started headless with the local advert simulator, faded in, sound requests
/// recorded, and the game's random source under the test's control when it asks.
/// </summary>
internal sealed class MetaWorld : IDisposable
{
    public readonly ServiceWorld world;
    public readonly List<SoundEffect> sounds = new();
    private readonly Random _savedRng = Util.rng;

    public MetaWorld(Action<GameSettings>? tune = null, Action<GameSave>? record = null)
    {
        world = new ServiceWorld("Main", s =>
        {
            s.adSimulator.loadLatency = 0.2;
            tune?.Invoke(s);
        }, before: fx =>
        {
            if (record == null) return;
            var save = new GameSave { isNew = false };
            record(save);
            fx.host.Prefs.SetString("GameSave", JsonFields.ToJson(save));
        });
        host.RunSeconds(1f);
        world.fx.RecordSounds(sounds.Add);
    }

    public EngineHost host => world.host;
    public GameFixture fx => world.fx;
    public ManualWallClock wall => world.fx.wall;
    public SceneController sc => SceneController.ins;
    public GameSave save => DataManager.ins.gameSave;
    public bool InputBlocked => sc.obj_BlockInput!.activeSelf;

    /// <summary>From now on the game's random source returns <paramref name="doubles"/> and <paramref name="ints"/> in turn.</summary>
    public void Rig(double[] doubles, params int[] ints) => Util.rng = new ScriptedRandom(doubles, ints);

    /// <summary>Presses and releases the pointer over the centre of <paramref name="rt"/>.</summary>
    public void Click(RectTransform rt) => world.Click(rt);

    /// <summary>The rectangle named <paramref name="name"/> under <paramref name="root"/>.</summary>
    public static RectTransform Find(Component root, string name) => FindIn(root.transform, name) ?? throw new Xunit.Sdk.XunitException("no " + name);

    private static RectTransform? FindIn(Transform t, string name)
    {
        if (t.gameObject.name == name) return t.gameObject.GetComponent<RectTransform>();
        for (int i = 0; i < t.childCount; i++)
            if (FindIn(t.GetChild(i), name) is { } r) return r;
        return null;
    }

    public void Dispose()
    {
        Util.rng = _savedRng;
        world.Dispose();
    }

    private sealed class ScriptedRandom : Random
    {
        private readonly Queue<double> _doubles;
        private readonly Queue<int> _ints;
        public ScriptedRandom(double[] doubles, int[] ints) { _doubles = new(doubles); _ints = new(ints); }
        public override double NextDouble() => _doubles.Count > 0 ? _doubles.Dequeue() : 0.25;
        public override int Next(int maxValue) => _ints.Count > 0 ? Math.Min(_ints.Dequeue(), maxValue - 1) : 0;
    }
}
