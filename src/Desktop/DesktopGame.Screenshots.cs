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

/// <summary>The screenshot of the last frame (--screenshot).</summary>
public sealed unsafe partial class DesktopGame
{
    private static bool SaveScreenshot(string path, Log log)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot: cannot create the folder for {path}: {e.Message}");
            return false;
        }
        // The window's own pixels: the library's screen capture scales its size by the monitor's scale,
        // which the window's pixels already follow.
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(w, h);
        var image = new Raylib_cs.Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        bool ok = Raylib.ExportImage(image, path);
        Raylib.MemFree(pixels);
        if (ok) log.Info($"Screenshot saved to {path}");
        else log.Error($"Screenshot: could not write {path}");
        return ok;
    }
}
