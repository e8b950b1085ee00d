using Engine;
using Game.Content;
using Game.Content.Sounds;
using Game.Content.Soldiers;

namespace Desktop;

/// <summary>
/// Start-up work that needs no window, on worker threads. Before the window opens: the level catalogue
/// and the soldier catalogue with its templates, which the first scene needs. Once the first frame is
/// drawn: the synthesised sounds, which the first frame does not need and whose work would only slow the
/// window's opening; the loading music first, which plays soonest. Each piece is made once behind its
/// own lock, so whatever asks for one early only waits for what is not yet finished.
/// </summary>
internal static class StartupWork
{
    public static void Begin(Log log, string assetsDir)
    {
        Task.Run(() => RunScene.PrepareCatalogue(assetsDir));
        Task.Run(() => SoldierDataSource.Prepare(log));
    }

    public static void AfterFirstFrame()
    {
        Task.Run(() =>
        {
            GameSoundBank.loadingMusic.Make();
            foreach (var clip in GameSoundBank.music) clip.Make();
        });
        Task.Run(() =>
        {
            foreach (var clip in GameSoundBank.effects) clip.Make();
        });
    }
}
