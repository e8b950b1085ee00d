using System.Diagnostics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Ends a drawn frame in the window library's own steps: the frame is put on the screen, the rest of the
/// frame's time is waited out, then input is read, so the next frame starts on the freshest input. Doing
/// these here rather than in <c>EndDrawing</c> lets the frame's work be timed up to the moment it is on
/// the screen, without the wait.
/// </summary>
public sealed class FramePacer
{
    private int _screenshots;

    /// <summary>When the current frame's work started (after the last wait).</summary>
    public long frameStart { get; private set; } = Stopwatch.GetTimestamp();

    /// <summary>Puts the frame drawn since <c>BeginDrawing</c> on the screen.</summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        // The library's own key for a screenshot into the working directory (the data folder), kept.
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) Raylib.TakeScreenshot($"screenshot{_screenshots++:000}.png");
    }

    /// <summary>Waits out the rest of a frame of <paramref name="fps"/> per second since <see cref="frameStart"/>, then reads input.</summary>
    public void WaitAndPoll(int fps)
    {
        if (fps > 0)
        {
            double left = 1.0 / fps - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
            if (left > 0) Raylib.WaitTime(left);
        }
        frameStart = Stopwatch.GetTimestamp();
        Raylib.PollInputEvents();
    }
}
