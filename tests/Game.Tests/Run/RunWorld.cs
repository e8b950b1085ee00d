using System.Numerics;
using Engine;
using Game.Content;
using Game.Core;
using Game.Data;
using Game.Flow;
using Game.Run;
using Game.Tests.Levels;
using Game.Run.Soldiers;

namespace Game.Tests.Run;

/// <summary>
/// The real main scene, headless, playing a level from a given catalogue (the shipped one by default),
/// with scripted input, the sounds played and the lose popup requests recorded.
/// </summary>
internal sealed class RunWorld : IDisposable
{
    public readonly GameFixture fx;
    public readonly ManualInput input;
    public readonly List<SoundEffect> sounds = new();
    public int losePopups;
    public float losePopupAt = -1f;
    public int keysCollected;

    public RunWorld(LevelData? catalogue = null, int savedLevel = 1, int developerLevel = -1, float frameSeconds = 1f / 60f)
    {
        fx = new GameFixture(prefsOnDisk: false);
        ((ManualClock)fx.host.Clock).frameStep = frameSeconds;
        input = (ManualInput)fx.host.Input.Source;
        fx.RecordSounds(sounds.Add);
        GameBootstrap.Register(host, new GameOptions { dataDir = fx.dir, assetsDir = LevelTestAssets.AssetsDir(), firstScene = "Main" });
        host.Scenes.LoadSceneNow("Main");
        if (catalogue != null) LevelManager.ins.levelsData = catalogue;
        DataManager.ins.gameSave.level = savedLevel;
        GameManager.ins.level = developerLevel;
        player.showPopupLose = () => { losePopups++; losePopupAt = host.Time.time; };
        player.collectKey = () => keysCollected++;
        host.Tick();
    }

    public EngineHost host => fx.host;
    public Player player => Player.ins;
    public LevelManager levelManager => LevelManager.ins;
    public CameraFollow cameraFollow => CameraFollow.ins;
    public List<SoldierBase> crowd => player.baseSoldiers;

    /// <summary>Presses the start panel's start button for one frame, which starts the run.</summary>
    public void TapToStart()
    {
        var button = SceneController.ins.formMain!.obj_btnStart!;
        var at = button.GetComponent<Engine.UI.RectTransform>()!.screenPosition;
        // The scene's fade from black takes the first touches.
        Assert.True(host.RunUntil(() => host.UI.Raycast(at)?.gameObject == button, 2f), "the start button cannot be pressed");
        input.Press(at);
        host.Tick();
        input.Release();
        host.Tick();
    }

    public bool RunUntil(Func<bool> condition, float maxSeconds) => host.RunUntil(condition, maxSeconds);

    /// <summary>Puts the crowd's runners at these offsets across the road (in the container), keeping their depth.</summary>
    public void SpreadCrowd(params float[] xs)
    {
        for (int i = 0; i < xs.Length; i++)
        {
            var t = crowd[i].transform;
            t.localPosition = new Vector3(xs[i], t.localPosition.Y, t.localPosition.Z);
        }
        player.SortBaseSoldiersX();
        cameraFollow.CalculateCenterOfCrowd();
    }

    /// <summary>The pooled effects of <paramref name="tag"/> that are showing.</summary>
    public int ActiveEffects(string tag)
    {
        int n = 0;
        foreach (var f in host.FindObjectsOfType<FxOnSpawn>())
            if (f.gameObject.name == tag) n++;
        return n;
    }

    public void Dispose()
    {
        fx.Dispose();
    }
}
