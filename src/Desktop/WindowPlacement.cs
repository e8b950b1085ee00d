using System.Globalization;
using System.Text.Json;
using Engine;

namespace Desktop;

/// <summary>
/// Where the window was and how big, kept in the data folder (<c>window.json</c>) when the game quits so
/// that the next start opens it there, and whether it was full screen. The file is written whole to a
/// temporary file and renamed over the old one; a file that cannot be read as a placement is ignored.
/// </summary>
internal sealed class WindowPlacement
{
    public const string FileName = "window.json";
    private const int MinSide = 64;
    private const int MaxSide = 16384;

    /// <summary>The window's top-left corner on the desktop, in pixels.</summary>
    public int x, y;
    /// <summary>The window's size in pixels (out of full screen).</summary>
    public int width, height;
    public bool fullscreen;

    /// <summary>The placement saved in <paramref name="dataDir"/>, or null when there is none or it is damaged (said once in the log).</summary>
    public static WindowPlacement? Load(string dataDir, Log log)
    {
        var path = Path.Combine(dataDir, FileName);
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            // Only a regular file, and a small one: a FIFO or a device in its place would hold the start.
            text = BoundedFile.ReadAllText(path, 64 * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Window: cannot read {path} ({e.Message}); the window opens at its usual place");
            return null;
        }
        var placement = Parse(text);
        if (placement == null) log.Warning($"Window: {path} is not a window placement; it is ignored");
        return placement;
    }

    /// <summary>Reads a placement; null for anything but an object with whole x, y, width and height in range (fullscreen optional).</summary>
    public static WindowPlacement? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!Int(root, "x", out int x) || !Int(root, "y", out int y) || !Int(root, "width", out int w) || !Int(root, "height", out int h)) return null;
            if (w < MinSide || h < MinSide || w > MaxSide || h > MaxSide) return null;
            if (Math.Abs((long)x) > MaxSide * 4L || Math.Abs((long)y) > MaxSide * 4L) return null;
            bool full = false;
            if (root.TryGetProperty("fullscreen", out var f))
            {
                if (f.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return null;
                full = f.GetBoolean();
            }
            return new WindowPlacement { x = x, y = y, width = w, height = h, fullscreen = full };
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool Int(JsonElement root, string name, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    /// <summary>Writes the placement into <paramref name="dataDir"/>: a temporary file, flushed, then renamed over the old one. A failure is logged.</summary>
    public void Save(string dataDir, Log log)
    {
        var path = Path.Combine(dataDir, FileName);
        var tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(fs))
                {
                    json.WriteStartObject();
                    json.WriteNumber("x", x);
                    json.WriteNumber("y", y);
                    json.WriteNumber("width", width);
                    json.WriteNumber("height", height);
                    json.WriteBoolean("fullscreen", fullscreen);
                    json.WriteEndObject();
                }
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Window: cannot save the window's place in {path} ({e.Message})");
            try { File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The placement moved and shrunk as little as needed to lie on the monitor whose area is given (a monitor
    /// unplugged since, or a smaller one, would otherwise leave the window out of reach).
    /// </summary>
    public WindowPlacement FitInto(int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return this;
        int w = Math.Clamp(width, MinSide, Math.Max(MinSide, monitorWidth));
        int h = Math.Clamp(height, MinSide, Math.Max(MinSide, monitorHeight));
        int nx = Math.Clamp(x, monitorX, monitorX + Math.Max(0, monitorWidth - w));
        int ny = Math.Clamp(y, monitorY, monitorY + Math.Max(0, monitorHeight - h));
        return new WindowPlacement { x = nx, y = ny, width = w, height = h, fullscreen = fullscreen };
    }

    /// <summary>A size in the window's own units turned into pixels on a monitor of <paramref name="scale"/> (1 for 96 dpi, 2 for twice that).</summary>
    public static (int width, int height) Scaled(int width, int height, float scale)
    {
        if (!float.IsFinite(scale) || scale <= 1.01f) return (width, height);
        scale = Math.Min(scale, 4f);
        return ((int)MathF.Round(width * scale), (int)MathF.Round(height * scale));
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{width}x{height} at ({x}, {y}){(fullscreen ? ", full screen" : "")}");
}
