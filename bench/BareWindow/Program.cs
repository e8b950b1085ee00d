using System.Diagnostics;
using System.Globalization;
using Desktop;
using Raylib_cs;

namespace BareWindow;

/// <summary>
/// The anchor of the window benchmarks: opens a window the size of the game's, draws one cleared frame,
/// stamps it and closes (the start-up anchor). With <c>--seconds N</c> it draws cleared frames at 60 per
/// second for that long, paced as the game's window is, and prints their frame statistics: what the
/// machine's own hitches and memory are without any game.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        double seconds = 0;
        if (args.Length == 2 && args[0] == "--seconds") seconds = double.Parse(args[1], CultureInfo.InvariantCulture);
        else if (args.Length != 0)
        {
            Console.Error.WriteLine("barewindow: the only option is --seconds N");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "Bare window");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(120, 190, 240, 255));
        Raylib.EndDrawing();
        FirstFrameStamp.Write();
        if (seconds > 0) Run(seconds);
        Raylib.CloseWindow();
        return 0;
    }

    private static void Run(double seconds)
    {
        var pacer = new FramePacer();
        var stats = new FrameStats();
        var none = new FrameStats.Marks(0, 0, 0, "");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            stats.Begin(none);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(120, 190, 240, 255));
            pacer.Present();
            stats.End(none);
            pacer.WaitAndPoll(60);
        }
        Console.Out.Write(stats.Report());
    }
}
