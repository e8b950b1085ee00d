using Engine;
using Game.Content;
using Game.Content.Sounds;
using Game.Content.Soldiers;

namespace Desktop;

/// <summary>
/// Start-up work that needs no window, begun on worker threads before the window opens so that it is
/// done, or nearly, when the first scene asks for it: the level catalogue, the synthesised sounds and
/// the soldier catalogue with its templates. Each piece is made once behind its own lock, so the scene
/// that asks for it early only waits for what is not yet finished.
/// </summary>
internal static class StartupWork
{
    public static void Begin(Log log, string assetsDir)
    {
        Task.Run(() => RunScene.PrepareCatalogue(assetsDir));
        Task.Run(() => _ = GameSoundBank.loadingMusic);
        Task.Run(() => _ = GameSoundBank.effects);
        Task.Run(() => _ = GameSoundBank.music);
        Task.Run(() => SoldierDataSource.Prepare(log));
    }
}
