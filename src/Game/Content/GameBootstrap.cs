using Engine;
using Game.Flow;
using Game.Content.Soldiers;
using Game.Core;

namespace Game.Content;

/// <summary>
/// Registers the game's scenes with a host and loads the first one. The desktop program and the
/// headless tests both start the game through here.
/// </summary>
public static class GameBootstrap
{
    /// <summary>Registers every scene of the game with <paramref name="host"/>.</summary>
    public static void Register(EngineHost host, GameOptions options)
    {
        SoldierDataSource.Prepare(host.Log);
        if (!string.IsNullOrEmpty(options.assetsDir)) Core.Strings.GameStrings.Load(options.assetsDir);
        _ = host.Tweens; // register the tween step before any other system's step can create it
        host.Scenes.Register(nameof(Scene.Loading), h => LoadingScene.Build(h, options));
        host.Scenes.Register(nameof(Scene.Home), h => HomeScene.Build(h, options));
        host.Scenes.Register(nameof(Scene.Main), h => MainScene.Build(h, options));
    }

    /// <summary>
    /// Registers the scenes and loads <see cref="GameOptions.firstScene"/> at once. False when that scene
    /// could not be built: there is nothing to play, and the fault is in the log.
    /// </summary>
    public static bool Start(EngineHost host, GameOptions options)
    {
        Register(host, options);
        if (options.autoplay)
        {
            var bot = host.CreateObject("AutoplayBot").AddComponent<Game.Flow.AutoplayBot>();
            bot.useAdverts = options.autoplayAds;
            bot.levelsToPlay = options.levels;
            bot.reportFile = options.reportFile;
            bot.profile = options.botProfile;
            bot.seed = options.botSeed;
        }
        host.CreateObject("ScreenKeys").AddComponent<Game.Flow.ScreenKeys>().focusRingTemplate = UI.KeyFocusRing.Template;
        host.CreateObject("LanguageSwitch").AddComponent<Game.Flow.LanguageSwitch>();
        return host.Scenes.LoadSceneNow(options.firstScene);
    }
}
