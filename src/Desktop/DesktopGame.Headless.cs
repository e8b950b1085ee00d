/*
 * Runs the game with no window and returns an exit code: 2 for an unknown scene, 1 when no level
 * is playable, the first scene fails or an exception is caught. The scene and level checks come
 * before the start, and once the host exists each of these paths ends in Quit.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Engine;
using Engine.UI;
using Game.Content;
using Game.Platform;
using Raylib_cs;
using Render;

namespace Desktop;

/// <summary>The headless loop: the same game on a fixed 1/60 s step, as fast as it goes, no window.</summary>
public sealed unsafe partial class DesktopGame
{
    private int RunHeadless()
    {
        var (host, game) = MakeHost(new ManualClock(1.0 / 60.0), new ManualInput(), _bootLog, _fileSink, _consoleSink);
        int code = 0;
        try
        {
            if (!CheckScene(host, game))
            {
                SayUnknownScene(game);
                return 2;
            }
            if (RunScene.NoPlayableLevel(host, game.assetsDir) is { } problem)
            {
                SayNoPlayableLevel(problem);
                return 1;
            }
            if (!GameBootstrap.Start(host, game))
            {
                SayFirstSceneFailed(game);
                return 1;
            }
            int frames = 0;
            var stats = _options.frameStats ? new FrameStats() : null;
            // A frame limit of 0 means no limit; with 3, the steps run at counts 0, 1 and 2.
            while (!_stopRequested && _breach == null && !host.Application.quitRequested && (_options.frames == 0 || frames < _options.frames))
            {
                // With stats off, the null-conditional call skips Marks too, so an unmeasured run
                // doesn't pay for it.
                stats?.Begin(Marks(host));
                Step(host);
                stats?.End(Marks(host));
                frames++;
            }
            _watchdog.Answered();
            // Only a quit requested through the application carries its own code; reaching the
            // frame limit alone gives 0.
            code = host.Application.quitRequested ? host.Application.exitCode : 0;
            if (stats != null) PrintFrameStats(stats, host.Log);
            _bootLog.Info($"Headless run stopped after {frames} frames ({host.Time.time:0.##} s of game time)");
        }
        catch (Exception e)
        {
            host.Log.Error($"The game failed: {e}");
            code = 1;
        }
        finally
        {
            // Repeated here because early returns and exceptions bypass the call after the loop.
            _watchdog.Answered();
            Quit(host, game);
        }
        return code;
    }
}
