using Engine;
using Game.Content;
using Game.Core;
using Game.Flow;

namespace Game.Tests.Flow;

/// <summary>
/// The main scene, faded in, with its popup canvas. Sound requests are recorded, or, when asked, left
/// to the scene's own sound manager so that the silent back end shows what plays.
/// </summary>
internal sealed class PopupWorld : IDisposable
{
    public readonly GameFixture fx = new();
    public readonly List<SoundEffect> sounds = new();
    public SceneController sc => SceneController.ins;
    public EngineHost host => fx.host;
    public ManualInput input => (ManualInput)fx.host.Input.Source;
    public SilentAudioBackend audio => (SilentAudioBackend)fx.host.Audio;
    public GameSave save => DataManager.ins.gameSave;

    public PopupWorld(bool realSound = false, Action<GameManager>? setUp = null)
    {
        GameBootstrap.Start(fx.host, new GameOptions { dataDir = fx.dir, firstScene = "Main" });
        setUp?.Invoke(GameManager.ins);
        fx.host.RunSeconds(1f);
        if (!realSound) fx.RecordSounds(sounds.Add);
    }

    public void PressKey(Key key)
    {
        input.KeyDown(key);
        fx.host.Tick();
        input.KeyUp(key);
        fx.host.Tick();
    }

    /// <summary>Loads the main scene again and waits for it to fade in.</summary>
    public void Reload()
    {
        int loads = fx.host.Scenes.loadCount;
        Assert.True(fx.host.RunUntil(() => fx.host.Scenes.loadCount > loads, 5f), "the scene was not reloaded");
        fx.host.RunSeconds(1f);
    }

    public void Dispose() => fx.Dispose();
}
