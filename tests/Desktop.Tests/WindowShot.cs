using Raylib_cs;

namespace Desktop.Tests;

/// <summary>Reads a screenshot the program saved from its 540 × 960 test window.</summary>
internal static class WindowShot
{
    /// <summary>The screenshot's pixels, row by row, after checking it has the window's size.</summary>
    public static (Color[] pixels, int width) Read(string path) => Read(path, 540, 960);

    /// <summary>The screenshot's pixels, row by row, after checking it has the given size.</summary>
    public static unsafe (Color[] pixels, int width) Read(string path, int width, int height)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
            var colours = Raylib.LoadImageColors(image);
            var pixels = new ReadOnlySpan<Color>(colours, image.Width * image.Height).ToArray();
            Raylib.UnloadImageColors(colours);
            return (pixels, image.Width);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
