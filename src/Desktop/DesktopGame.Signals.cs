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

/// <summary>Stop requests from the system (Ctrl+C, SIGTERM, SIGHUP): the game saves and quits.</summary>
public sealed unsafe partial class DesktopGame
{
    private void ListenForStop()
    {
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; RequestStop(); };
        // A closed terminal (SIGHUP) is a request to quit like any other, so the quit save runs.
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            _signals.Add(PosixSignalRegistration.Create(signal, ctx => { ctx.Cancel = true; RequestStop(); }));
    }

    /// <summary>Asks the frame loop to stop, which saves and quits; the watchdog ends a loop that does not answer.</summary>
    private void RequestStop()
    {
        _stopRequested = true;
        _watchdog.Requested();
    }

    private void SayForcedStop(string text)
    {
        // The file log may be what holds the loop: it gets a moment, not a wait.
        Task.Run(() => _fileSink.Write(LogLevel.Error, text)).Wait(TimeSpan.FromMilliseconds(500));
        try { Console.Error.WriteLine($"crowdmerge: {text}"); }
        catch (IOException) { }
    }
}
