using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Desktop;

/// <summary>
/// What a run of the game depends on, written by <c>--record</c> and read by <c>--replay</c>: the build, the
/// shipped data (hashed), the data folder's files as they were at the start (the saved record, the
/// settings, the attribution id), the seed of the game's random numbers, the calendar clock's start, and
/// one line per frame with everything from outside the game that frame saw (the clock, the pointer, the
/// buttons, the keys, the first gamepad, typed text, the window's size, focus changes, the developer switch, network and
/// geo-IP answers) and the state fingerprint after it (<see cref="SceneState"/>).
/// The file is text, one fact a line; a frame line is
/// <c>f CLOCK X Y BUTTONS WHEEL KEYS WIDTHxHEIGHT STATE [extras]</c>, numbers in their shortest exact form.
/// </summary>
internal sealed class RunRecording
{
    public const string Magic = "crowdmerge-run 1";

    public string build = "";
    public string assetsHash = "";
    public string levelsHash = "";
    public string scene = "Loading";
    public string? popup;
    /// <summary>Who played: "player", "autoplay", or "monkey SEED".</summary>
    public string driver = "player";
    public int seed;
    public DateTime clockStart;
    public string? prefsText;
    public string? settingsText;
    public string? attributionId;
    public readonly List<Frame> frames = new();

    /// <summary>One frame's outside facts and the state after it.</summary>
    public sealed class Frame
    {
        public double clock;
        public float x, y, wheel;
        public int buttons;
        public ulong keys;
        public int width, height;
        public ulong state;
        public string? typed;
        /// <summary>-1 when focus did not change before the frame, else 1 for a pause and 0 for a resume.</summary>
        public int pause = -1;
        /// <summary>-1 when the developer switch was not flipped from outside before the frame, else its new state.</summary>
        public int developer = -1;
        /// <summary>The network answers given during the frame, in order.</summary>
        public List<int>? network;
        /// <summary>The first gamepad; all zero when none is plugged in.</summary>
        public Engine.GamepadState gamepad;
        /// <summary>A geo-IP answer handed over before the frame.</summary>
        public (int result, string error, string? body)? geoIp;
    }

    /// <summary>The hash of the last frame's state, or of nothing for an empty run.</summary>
    public ulong FinalState => frames.Count > 0 ? frames[^1].state : 0;

    public void WriteHeader(TextWriter w)
    {
        w.WriteLine(Magic);
        w.WriteLine($"build {build}");
        w.WriteLine($"assets {assetsHash}");
        w.WriteLine($"levels {levelsHash}");
        w.WriteLine($"scene {scene}");
        if (popup != null) w.WriteLine($"popup {popup}");
        w.WriteLine($"driver {driver}");
        w.WriteLine(Inv($"seed {seed}"));
        w.WriteLine(Inv($"clock {clockStart.Ticks}"));
        WriteText(w, "prefs", prefsText);
        WriteText(w, "settings", settingsText);
        WriteText(w, "attribution", attributionId);
    }

    public static void WriteFrame(TextWriter w, Frame f, StringBuilder line)
    {
        line.Clear();
        line.Append("f ").Append(Num(f.clock)).Append(' ').Append(Num(f.x)).Append(' ').Append(Num(f.y))
            .Append(' ').Append(f.buttons.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(Num(f.wheel))
            .Append(' ').Append(f.keys.ToString("x", CultureInfo.InvariantCulture))
            .Append(' ').Append(f.width.ToString(CultureInfo.InvariantCulture)).Append('x').Append(f.height.ToString(CultureInfo.InvariantCulture))
            .Append(' ').Append(f.state.ToString("x16", CultureInfo.InvariantCulture));
        if (!string.IsNullOrEmpty(f.typed)) line.Append(" t:").Append(B64(f.typed));
        if (f.pause >= 0) line.Append(" p:").Append(f.pause);
        if (f.developer >= 0) line.Append(" d:").Append(f.developer);
        if (f.network != null) foreach (int n in f.network) line.Append(" n:").Append(n);
        if (f.gamepad.connected || f.gamepad.buttons != 0 || f.gamepad.leftStick != default)
            line.Append(" j:").Append(f.gamepad.connected ? 1 : 0).Append(':').Append(((int)f.gamepad.buttons).ToString(CultureInfo.InvariantCulture))
                .Append(':').Append(Num(f.gamepad.leftStick.X)).Append(':').Append(Num(f.gamepad.leftStick.Y));
        if (f.geoIp is { } g) line.Append(" g:").Append(g.result).Append(':').Append(B64(g.error)).Append(':').Append(g.body == null ? "-" : B64(g.body));
        w.WriteLine(line);
    }

    public static void WriteEnd(TextWriter w, int frames, ulong state) =>
        w.WriteLine(Inv($"end frames={frames} state={state:x16}"));

    /// <summary>Reads a recording; throws <see cref="InvalidDataException"/> naming the line that is not one.</summary>
    public static RunRecording Read(string path)
    {
        var r = new RunRecording();
        int n = 0;
        bool magic = false;
        var lines = Lines(path).ToList();
        foreach (var line in lines)
        {
            n++;
            // A run killed while it wrote leaves its last frame line torn: the frames before it still replay.
            if (n == lines.Count && n > 1 && line.StartsWith("f ", StringComparison.Ordinal) && !LooksWhole(line)) break;
            try
            {
                if (n == 1)
                {
                    if (line != Magic) throw new InvalidDataException($"not a crowdmerge recording (the first line is not '{Magic}')");
                    magic = true;
                    continue;
                }
                if (line.Length == 0) continue;
                int sp = line.IndexOf(' ');
                string key = sp < 0 ? line : line[..sp];
                string rest = sp < 0 ? "" : line[(sp + 1)..];
                switch (key)
                {
                    case "f": r.frames.Add(ParseFrame(rest)); break;
                    case "build": r.build = rest; break;
                    case "assets": r.assetsHash = rest; break;
                    case "levels": r.levelsHash = rest; break;
                    case "scene": r.scene = rest; break;
                    case "popup": r.popup = rest; break;
                    case "driver": r.driver = rest; break;
                    case "seed": r.seed = int.Parse(rest, CultureInfo.InvariantCulture); break;
                    case "clock": r.clockStart = new DateTime(long.Parse(rest, CultureInfo.InvariantCulture), DateTimeKind.Local); break;
                    case "prefs": r.prefsText = ReadText(rest); break;
                    case "settings": r.settingsText = ReadText(rest); break;
                    case "attribution": r.attributionId = ReadText(rest); break;
                    case "end": break;
                    default: throw new InvalidDataException($"unknown entry '{key}'");
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ArgumentException)
            {
                throw new InvalidDataException($"{path} line {n}: {e.Message}");
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException($"{path} line {n}: {e.Message}");
            }
        }
        if (!magic) throw new InvalidDataException($"{path} is empty");
        return r;
    }

    /// <summary>The file's lines; a name ending in .gz is read through gzip (recordings kept with the tests are).</summary>
    private static IEnumerable<string> Lines(string path)
    {
        if (!path.EndsWith(".gz", StringComparison.OrdinalIgnoreCase))
        {
            foreach (var line in File.ReadLines(path)) yield return line;
            yield break;
        }
        using var file = File.OpenRead(path);
        using var gzip = new System.IO.Compression.GZipStream(file, System.IO.Compression.CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        for (string? line; (line = reader.ReadLine()) != null;) yield return line;
    }

    private static bool LooksWhole(string line)
    {
        try
        {
            ParseFrame(line[2..]);
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ArgumentException or InvalidDataException)
        {
            return false;
        }
    }

    private static Frame ParseFrame(string rest)
    {
        var p = rest.Split(' ');
        if (p.Length < 8) throw new InvalidDataException("a frame line has too few fields");
        var size = p[6].Split('x');
        var f = new Frame
        {
            clock = double.Parse(p[0], CultureInfo.InvariantCulture),
            x = float.Parse(p[1], CultureInfo.InvariantCulture),
            y = float.Parse(p[2], CultureInfo.InvariantCulture),
            buttons = int.Parse(p[3], CultureInfo.InvariantCulture),
            wheel = float.Parse(p[4], CultureInfo.InvariantCulture),
            keys = ulong.Parse(p[5], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
            width = int.Parse(size[0], CultureInfo.InvariantCulture),
            height = int.Parse(size[1], CultureInfo.InvariantCulture),
            state = ulong.Parse(p[7], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
        };
        for (int i = 8; i < p.Length; i++)
        {
            var e = p[i];
            if (e.Length < 2 || e[1] != ':') throw new InvalidDataException($"bad frame entry '{e}'");
            var v = e[2..];
            switch (e[0])
            {
                case 't': f.typed = UnB64(v); break;
                case 'p': f.pause = int.Parse(v, CultureInfo.InvariantCulture); break;
                case 'd': f.developer = int.Parse(v, CultureInfo.InvariantCulture); break;
                case 'n': (f.network ??= new()).Add(int.Parse(v, CultureInfo.InvariantCulture)); break;
                case 'j':
                    var j = v.Split(':');
                    if (j.Length != 4) throw new InvalidDataException($"bad gamepad entry '{e}'");
                    f.gamepad = new Engine.GamepadState
                    {
                        connected = j[0] == "1",
                        buttons = (Engine.GamepadButton)int.Parse(j[1], CultureInfo.InvariantCulture),
                        leftStick = new System.Numerics.Vector2(float.Parse(j[2], CultureInfo.InvariantCulture), float.Parse(j[3], CultureInfo.InvariantCulture)),
                    };
                    break;
                case 'g':
                    var g = v.Split(':');
                    if (g.Length != 3) throw new InvalidDataException($"bad geo-IP entry '{e}'");
                    f.geoIp = (int.Parse(g[0], CultureInfo.InvariantCulture), UnB64(g[1]), g[2] == "-" ? null : UnB64(g[2]));
                    break;
                default: throw new InvalidDataException($"bad frame entry '{e}'");
            }
        }
        return f;
    }

    // ---- what the run was made of ----

    /// <summary>The identities of the program's own assemblies (the same source compiles to the same ones).</summary>
    public static string BuildId()
    {
        var sb = new StringBuilder();
        foreach (var t in new[] { typeof(Engine.EngineHost), typeof(Game.Content.GameBootstrap), typeof(RunRecording) })
        {
            if (sb.Length > 0) sb.Append('-');
            sb.Append(t.Module.ModuleVersionId.ToString("N")[..12]);
        }
        return sb.ToString();
    }

    /// <summary>A SHA-256 over every file under <paramref name="dir"/>, names and contents, in name order; "none" when it is missing.</summary>
    public static string HashFolder(string dir)
    {
        if (!Directory.Exists(dir)) return "none";
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (var rel in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(rel + "\n"));
            sha.AppendData(File.ReadAllBytes(Path.Combine(dir, rel)));
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset())[..32];
    }

    private static void WriteText(TextWriter w, string key, string? text) => w.WriteLine(text == null ? $"{key} -" : $"{key} {B64(text)}");
    private static string? ReadText(string rest) => rest == "-" ? null : UnB64(rest);
    private static string B64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));
    private static string UnB64(string s) => Encoding.UTF8.GetString(Convert.FromBase64String(s));
    private static string Num(double d) => d.ToString("R", CultureInfo.InvariantCulture);
    private static string Num(float f) => f.ToString("R", CultureInfo.InvariantCulture);
    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
