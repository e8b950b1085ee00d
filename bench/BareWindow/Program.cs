using Desktop;
using Raylib_cs;

namespace BareWindow;

/// <summary>The start-up anchor: opens a window the size of the game's, draws one cleared frame, stamps it and closes.</summary>
public static class Program
{
    public static int Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "Bare window");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(120, 190, 240, 255));
        Raylib.EndDrawing();
        FirstFrameStamp.Write();
        Raylib.CloseWindow();
        return 0;
    }
}
