/*
 * Turns the command line into a checked set of options for the desktop program, or stops with an
 * OptionsException whose message can be shown to the user. Parse works in two passes: a loop reads
 * each argument and checks its value alone, then a run of checks after the loop refuses
 * combinations that don't go together. Only after those are file names made absolute and the data
 * folder chosen, so callers should read the fields from the object Parse returns. The small
 * parsers below it each turn one kind of text into numbers, and the usage text is a template
 * completed with the popup list when it is asked for.
 */
using System.Globalization;

namespace Desktop;

/// <summary>The command line of the desktop program, parsed and checked.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// The usage text spells out 540x960 by hand, so a change to either default has to be made
    /// there too.
    /// </summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    /// <summary>
    /// Both limits are inclusive and apply to width and height alike: 64x16384 is accepted, 63x960
    /// is not.
    /// </summary>
    private const int MinSide = 64;
    private const int MaxSide = 16384;

    public bool help;
    /// <summary>--version: print the version and the commit and exit.</summary>
    public bool version;
    /// <summary>--write-icons DIR: write the game's icon as PNG files in an icon theme's layout and exit.</summary>
    public string? writeIcons;
    /// <summary>
    /// Filled in by the last step of Parse as an absolute path. After --help, --version or
    /// --write-icons, Parse returns before that step, so this is not a usable folder then.
    /// </summary>
    public string dataDir = "";
    public int width = DefaultWidth;
    public int height = DefaultHeight;
    /// <summary>True when --window was given, so the size is kept even if the monitor is smaller.</summary>
    public bool windowSizeGiven;
    /// <summary>
    /// Set by --headless alone; --replay leaves it false.
    /// </summary>
    public bool headless;
    /// <summary>Frames to run before stopping; 0 runs until the window is closed.</summary>
    public int frames;
    /// <summary>
    /// After the checks in Parse this is an absolute path ending in .png, and frames is at least 1
    /// whenever it is set.
    /// </summary>
    public string? screenshot;
    /// <summary>
    /// Parse refuses only a blank name here; unlike --popup, the name is not compared with a list
    /// of known ones.
    /// </summary>
    public string? scene;
    public bool autoplay;
    /// <summary>The bot may watch adverts.</summary>
    public bool autoplayAds;
    /// <summary>The bot stops after this many finished levels; 0 plays on.</summary>
    public int levels;
    /// <summary>The CSV file the bot appends a line to per finished level.</summary>
    public string? report;
    /// <summary>How well the bot plays, and the seed of its mistakes.</summary>
    public Game.Flow.BotProfile botProfile = Game.Flow.BotProfile.Expert;
    /// <summary>
    /// Any int is accepted, negative ones included, unlike seed, which must be at least 1.
    /// </summary>
    public int botSeed;
    /// <summary>A popup to open once the main scene is up (a developer aid for looking at screens).</summary>
    public string? popup;
    /// <summary>Print the frames' work and the slow frames at exit.</summary>
    public bool frameStats;
    /// <summary>The file a recording of the run is written to.</summary>
    public string? record;
    /// <summary>A recording to play again headless.</summary>
    public string? replay;
    /// <summary>With --replay: go on past frames whose state differs, checking the game's rules every frame.</summary>
    public bool check;
    /// <summary>Random presses, drags and keys with the game's rules checked every frame.</summary>
    public bool monkey;
    /// <summary>The seed of the game's random numbers (and of the monkey's); null picks one.</summary>
    public int? seed;

    /// <summary>The --help text; the --popup names and their notes come from the popup registry.</summary>
    public static string Usage => UsageText.Replace("{popups}", Wrap(Game.Content.Popups.PopupRegistry.HelpList(), 22, 100));

    /// <summary>
    /// The option notes start at column 22 and {popups} follows the words "open a popup once the
    /// main scene is up: ". Usage and Wrap both count on this layout, so moving the column or
    /// rewording that note means changing the indent passed to Wrap and the literal inside it.
    /// </summary>
    private const string UsageText =
@"Crowd Merge — crowd run and merge arena.

Usage: crowdmerge [options]

  --help              show this text and exit
  --version           print the version and the commit it was built from, and exit
  --write-icons DIR   write the game's icon as DIR/<n>x<n>/apps/crowdmerge.png (48 to 512 pixels)
                      and DIR/crowdmerge.ico, and exit
  --data-dir DIR      folder for prefs.json, game.log and analytics.jsonl
                      (default: $XDG_DATA_HOME/crowdmerge, else ~/.local/share/crowdmerge)
  --window WxH        window size in pixels (default 540x960); the window can be resized
  --headless          no window: run the same game loop at a fixed 1/60 s step, as fast as it goes
  --frames N          stop after N frames
  --screenshot FILE   with --frames, save the last frame as a PNG (not with --headless)
  --scene NAME        start in scene NAME (Loading, Home, Main)
  --autoplay          let the bot play the game
  --autoplay-ads      with --autoplay, the bot also watches adverts (to buy and to multiply rewards)
  --levels N          with --autoplay, stop after N finished levels (won or lost) and exit 0
  --report FILE       with --autoplay, append one CSV line per finished level to FILE:
                      level,attempt,result,runners_at_arena,enemy_hp,damage_percent,gold_before,gold_after,seconds,
                      grid_stall,gold_stall,profile
  --bot-profile P     with --autoplay, how well the bot plays: expert (default), casual (steers late and
                      imprecisely, buys whenever it can, merges only side-by-side pairs) or new (never merges)
  --bot-seed N        with --autoplay, the seed of a casual or new player's mistakes (default 0)
  --frame-stats       at exit, print the frames' work (median, 95th and 99th percentile, the most)
                      and count the frames over 20 and 33 ms, then list the slow ones with what
                      each was doing when the program can tell (a scene load, a collection, the JIT)
  --popup NAME        open a popup once the main scene is up: {popups}
  --record FILE       write down everything the run depends on, frame by frame, into FILE; prints
                      record frames=N state=HASH at the end
  --replay FILE       play a recording again headless, frame for frame; prints replay frames=N
                      state=HASH, or stops at the first frame whose state differs (exit 1)
  --check             with --replay, go on past frames that differ and check the game's rules on
                      every frame; exit 1 naming the first rule broken
  --monkey            random presses, taps, drags and keys on whatever is on screen, with the game's
                      rules checked every frame (headless or in the window; --frames N to stop); on a
                      broken rule it writes the recording (--record FILE, else monkey-SEED.replay in
                      the data folder) and exits 1 naming the rule
  --seed N            the seed of the game's random numbers and of the monkey (default: a new one)
";

    /// <summary>
    /// Parses <paramref name="args"/>. Values may follow their option as the next word or after '='.
    /// Throws <see cref="OptionsException"/> with a one-line message for anything it cannot accept.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        // The lookup is used only to find the default data folder; passing another one lets a
        // caller choose what the variables say without touching the process.
        environment ??= Environment.GetEnvironmentVariable;
        var o = new DesktopOptions();
        // Kept apart from the field so that null means "not given": the default folder is then
        // looked up only when needed, and a missing home folder is no error when --data-dir names
        // one.
        string? dataDir = null;
        // Remembers that a bot option was typed. The fields can't tell, since "--bot-profile
        // expert" and "--bot-seed 0" leave them at their defaults.
        bool botOptions = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=' only: "--frames=60" has eq 8 and gives "--frames" and "60",
            // while "--report=a=b.csv" keeps "a=b.csv" whole. Requiring eq above 2 means at least
            // one character of name, so "--=x" stays in one piece and ends up as an unknown
            // option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Taking the next word advances the loop's own i, so that the word is not read again
            // as an option; call this once per option. The word is taken whatever it looks like,
            // which is what lets "--bot-seed -5" work. An empty inline value, as in "--report=",
            // counts as given and does not reach for the next word.
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count) throw new OptionsException($"{name} needs a value");
                return args[++i];
            }

            // Without this check "--headless=no" would switch headless on. "--headless=" is
            // refused as well, because its inline value is empty rather than null.
            void NoValue()
            {
                if (inline != null) throw new OptionsException($"{name} takes no value");
            }

            if (name is "--bot-profile" or "--bot-seed") botOptions = true;
            // Arguments are handled from left to right, so a repeated option keeps its last value
            // and the first bad argument is the one reported, even when --help stands elsewhere on
            // the line.
            switch (name)
            {
                case "--help": case "-h": NoValue(); o.help = true; break;
                case "--version": NoValue(); o.version = true; break;
                case "--write-icons":
                    o.writeIcons = Value();
                    // Blank names are refused here because Path.GetFullPath, called later, throws
                    // ArgumentException for an empty path instead of an OptionsException.
                    if (o.writeIcons.Trim().Length == 0) throw new OptionsException("--write-icons needs a folder name");
                    break;
                case "--headless": NoValue(); o.headless = true; break;
                case "--autoplay": NoValue(); o.autoplay = true; break;
                case "--autoplay-ads": NoValue(); o.autoplayAds = true; break;
                case "--frame-stats": NoValue(); o.frameStats = true; break;
                case "--levels": o.levels = ParseCount("--levels", Value()); break;
                case "--bot-profile":
                    o.botProfile = Game.Flow.AutoplayBot.ParseProfile(Value()) ?? throw new OptionsException("--bot-profile expects expert, casual or new");
                    break;
                case "--bot-seed":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out o.botSeed))
                        throw new OptionsException("--bot-seed expects a whole number");
                    break;
                case "--report":
                    o.report = Value();
                    if (o.report.Trim().Length == 0) throw new OptionsException("--report needs a file name");
                    break;
                case "--data-dir":
                    dataDir = Value();
                    if (dataDir.Trim().Length == 0) throw new OptionsException("--data-dir needs a folder name");
                    break;
                case "--window": (o.width, o.height) = ParseSize(Value()); o.windowSizeGiven = true; break;
                case "--frames": o.frames = ParseFrames(Value()); break;
                case "--screenshot":
                    o.screenshot = Value();
                    if (o.screenshot.Trim().Length == 0) throw new OptionsException("--screenshot needs a file name");
                    // The case of the ending doesn't matter: "shot.PNG" passes.
                    if (!o.screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new OptionsException($"--screenshot writes a PNG: give a file name ending in .png (got '{o.screenshot}')");
                    break;
                case "--scene":
                    o.scene = Value();
                    if (o.scene.Trim().Length == 0) throw new OptionsException("--scene needs a scene name");
                    break;
                case "--record":
                    o.record = Value();
                    if (o.record.Trim().Length == 0) throw new OptionsException("--record needs a file name");
                    break;
                case "--replay":
                    o.replay = Value();
                    if (o.replay.Trim().Length == 0) throw new OptionsException("--replay needs a file name");
                    break;
                case "--check": NoValue(); o.check = true; break;
                case "--monkey": NoValue(); o.monkey = true; break;
                case "--seed":
                {
                    var text = Value();
                    // NumberStyles.None allows digits only, so "+5", "-5" and " 5" fail to parse,
                    // as does 2147483648, which overflows an int. Zero parses and is caught by the
                    // second test.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int seed) || seed < 1)
                        throw new OptionsException($"--seed expects a whole number from 1 to {int.MaxValue} (got '{text}')");
                    o.seed = seed;
                    break;
                }
                case "--popup":
                    o.popup = Value();
                    if (!Game.Content.Popups.PopupRegistry.Names.Contains(o.popup))
                        throw new OptionsException($"--popup expects one of {string.Join(", ", Game.Content.Popups.PopupRegistry.Names)} (got '{o.popup}')");
                    break;
                default:
                    // An unknown option is reported by its name without the inline value, so
                    // "--foo=1" is named as "--foo"; a word without a leading dash is quoted
                    // whole.
                    throw new OptionsException(arg.StartsWith('-') ? $"unknown option {name} (see --help)" : $"unexpected argument '{arg}' (see --help)");
            }
        }
        if (o.writeIcons != null) o.writeIcons = Path.GetFullPath(o.writeIcons);
        // These three leave before the combination checks and the data folder lookup, so --help
        // works even where no home folder can be found. The icon folder is made absolute just
        // above because nothing after this point runs for it.
        if (o.help || o.version || o.writeIcons != null) return o;
        if (o.screenshot != null && o.headless) throw new OptionsException("--screenshot needs a window; it cannot be used with --headless");
        // Zero can only mean that --frames was absent, since ParseFrames refuses anything below 1.
        if (o.screenshot != null && o.frames == 0) throw new OptionsException("--screenshot needs --frames N (the frame to capture)");
        if (!o.autoplay && (o.autoplayAds || o.levels > 0 || o.report != null || botOptions))
            throw new OptionsException("--autoplay-ads, --levels, --report, --bot-profile and --bot-seed are for the bot: add --autoplay");
        if (o.check && o.replay == null) throw new OptionsException("--check goes with --replay FILE");
        // The bot's own options need no mention here: without --autoplay the check above has
        // already refused them, and with it this one does. Options such as --seed, --frames and
        // --window pass.
        if (o.replay != null && (o.record != null || o.monkey || o.autoplay || o.screenshot != null || o.scene != null || o.popup != null))
            throw new OptionsException("--replay plays what the recording says: it takes no --record, --monkey, --autoplay, --screenshot, --scene or --popup");
        if (o.monkey && o.autoplay) throw new OptionsException("--monkey and --autoplay both play the game: choose one");
        // Names are resolved against the current folder now, so a later change of that folder
        // can't move the files.
        if (o.screenshot != null) o.screenshot = Path.GetFullPath(o.screenshot);
        if (o.record != null) o.record = Path.GetFullPath(o.record);
        if (o.replay != null) o.replay = Path.GetFullPath(o.replay);
        if (o.report != null) o.report = Path.GetFullPath(o.report);
        o.dataDir = Path.GetFullPath(dataDir ?? DefaultDataDir(environment));
        return o;
    }

    /// <summary>Breaks <paramref name="text"/> at spaces into lines of at most <paramref name="width"/> columns, the later ones indented by <paramref name="indent"/>; the first goes on after the option's name.</summary>
    private static string Wrap(string text, int indent, int width)
    {
        var sb = new System.Text.StringBuilder();
        // Starts at 22 + 40 = 62, the columns already taken on the first line, which leaves 38 of
        // the 100 for names.
        int column = indent + "open a popup once the main scene is up: ".Length;
        foreach (var word in text.Split(' '))
        {
            // The 1 is the space before the word: at column 87 a word of 12 letters ends at 100
            // and stays, at 88 it moves down. The first word never breaks, and a word too long for
            // a line is left whole and runs over.
            if (sb.Length > 0 && column + 1 + word.Length > width)
            {
                sb.Append('\n').Append(' ', indent);
                column = indent;
            }
            else if (sb.Length > 0)
            {
                sb.Append(' ');
                column++;
            }
            sb.Append(word);
            column += word.Length;
        }
        return sb.ToString();
    }

    /// <summary>$XDG_DATA_HOME/crowdmerge when that is set to an absolute path, else ~/.local/share/crowdmerge.</summary>
    public static string DefaultDataDir(Func<string, string?> environment)
    {
        var xdg = environment("XDG_DATA_HOME");
        // A relative or blank value is ignored rather than reported, and the search goes on with
        // the home folder.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "crowdmerge");
        var home = environment("HOME");
        // HOME comes first, so it can redirect the data; the platform's own profile folder is
        // asked only when it is blank.
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) throw new OptionsException("cannot find the home folder; pass --data-dir DIR");
        return Path.Combine(home, ".local", "share", "crowdmerge");
    }

    /// <summary>
    /// Returns width, then height. Digits only are accepted, so signs and spaces fail, as do "540x"
    /// with its empty second part and "1x2x3" with three parts.
    /// </summary>
    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            // A well-formed size out of range gets its own message; a number too big for an int
            // fails to parse and gets the general one below.
            if (w < MinSide || h < MinSide || w > MaxSide || h > MaxSide)
                throw new OptionsException($"--window sides must be between {MinSide} and {MaxSide} pixels (got '{text}')");
            return (w, h);
        }
        throw new OptionsException($"--window expects WIDTHxHEIGHT such as 540x960 (got '{text}')");
    }

    /// <summary>
    /// A leading sign is allowed so that "-3" parses and is told it must be at least 1, instead of
    /// that it is no number. Zero is refused because in the levels field it stands for no limit.
    /// </summary>
    private static int ParseCount(string name, string text)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new OptionsException($"{name} expects a whole number (got '{text}')");
        if (n < 1) throw new OptionsException($"{name} must be at least 1 (got '{text}')");
        return n;
    }

    /// <summary>
    /// Refusing zero keeps it free to mean "not given", which the --screenshot check in Parse
    /// relies on.
    /// </summary>
    private static int ParseFrames(string text)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new OptionsException($"--frames expects a whole number (got '{text}')");
        if (n < 1) throw new OptionsException($"--frames must be at least 1 (got '{text}')");
        return n;
    }
}
