using System.Globalization;
using Raylib_cs;

namespace CrowdMerge.Bench;

/// <summary>
/// Compares two screenshots of the same frame (the window benchmark's shots are deterministic: fixed time
/// steps and scripted input), to show that a change kept the look: how many pixels differ by more than a
/// small tolerance in any channel, the largest difference, and the mean difference over all channels.
/// </summary>
public static class CompareShots
{
    public static unsafe int Run(string[] args)
    {
        // "--list N" prints the first N differing pixels with both colours.
        int listed = 0;
        int at = Array.IndexOf(args, "--list");
        if (at >= 0 && at + 1 < args.Length)
        {
            listed = int.Parse(args[at + 1], CultureInfo.InvariantCulture);
            args = args.Where((_, i) => i != at && i != at + 1).ToArray();
        }
        if (args.Length < 2)
        {
            Console.Error.WriteLine("compare: give two PNG files, optionally a tolerance (default 8) and a PNG to draw the differences into, and --list N to print the first N differing pixels");
            return 2;
        }
        int tolerance = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 8;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var a = Raylib.LoadImage(args[0]);
        var b = Raylib.LoadImage(args[1]);
        try
        {
            if (a.Width != b.Width || a.Height != b.Height || a.Width == 0)
            {
                Console.Error.WriteLine($"compare: sizes differ or unreadable ({a.Width}x{a.Height} and {b.Width}x{b.Height})");
                return 1;
            }
            var ca = Raylib.LoadImageColors(a);
            var cb = Raylib.LoadImageColors(b);
            int n = a.Width * a.Height, differing = 0, max = 0;
            long sum = 0;
            for (int i = 0; i < n; i++)
            {
                int dr = Math.Abs(ca[i].R - cb[i].R), dg = Math.Abs(ca[i].G - cb[i].G), db = Math.Abs(ca[i].B - cb[i].B);
                int d = Math.Max(dr, Math.Max(dg, db));
                if (d > tolerance && ++differing <= listed)
                    Console.WriteLine($"compare_pixel x={i % a.Width} y={i / a.Width} a={ca[i].R},{ca[i].G},{ca[i].B} b={cb[i].R},{cb[i].G},{cb[i].B}");
                max = Math.Max(max, d);
                sum += dr + dg + db;
            }
            if (args.Length > 3)
            {
                // A picture of where they differ: the first shot greyed, differing pixels in magenta.
                var diff = Raylib.ImageCopy(a);
                for (int y = 0; y < a.Height; y++)
                    for (int x = 0; x < a.Width; x++)
                    {
                        int i = y * a.Width + x;
                        int d = Math.Max(Math.Abs(ca[i].R - cb[i].R), Math.Max(Math.Abs(ca[i].G - cb[i].G), Math.Abs(ca[i].B - cb[i].B)));
                        byte g = (byte)((ca[i].R + ca[i].G + ca[i].B) / 6);
                        Raylib.ImageDrawPixel(ref diff, x, y, d > tolerance ? new Color(255, 0, 255, 255) : new Color(g, g, g, (byte)255));
                    }
                Raylib.ExportImage(diff, args[3]);
                Raylib.UnloadImage(diff);
            }
            Raylib.UnloadImageColors(ca);
            Raylib.UnloadImageColors(cb);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"compare pixels={n} differing={differing} ({100.0 * differing / n:0.00} %) max_diff={max} mean_diff={sum / (3.0 * n):0.000} tolerance={tolerance}"));
            return 0;
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }
}
