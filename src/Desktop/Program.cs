namespace Desktop;

/// <summary>The crowdmerge executable: parses the command line and runs the game.</summary>
public static class Program
{
    /// <summary>Exit codes: 0 clean stop, 1 failure while running, 2 a command line or data folder that cannot be used.</summary>
    public static int Main(string[] args)
    {
        StartupTrace.Mark("main");
        // The log's first line needs the local time zone, read from the system's files; it is read meanwhile
        // on a thread of its own, as it touches neither the record nor the screen.
        new System.Threading.Thread(static () => _ = TimeZoneInfo.Local) { IsBackground = true }.Start();
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (OptionsException e)
        {
            Console.Error.WriteLine($"crowdmerge: {e.Message}");
            return 2;
        }
        StartupTrace.Mark("options");
        if (options.help)
        {
            Console.Out.Write(DesktopOptions.Usage);
            return 0;
        }
        if (options.version)
        {
            Console.Out.WriteLine(Game.Content.BuildInfo.Label);
            return 0;
        }
        if (options.writeIcons != null)
        {
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning); // its line per file saved says what the list below says
            try
            {
                foreach (var file in GameIcon.WriteThemeFolder(options.writeIcons)) Console.Out.WriteLine(file);
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"crowdmerge: cannot write the icons in {options.writeIcons}: {e.Message}");
                return 1;
            }
        }
        if (options.replay != null)
            return RunReplay.Run(options, Path.Combine(AppContext.BaseDirectory, "assets"), Console.Out, Console.Error);
        // Without a display the native window library crashes the process instead of failing.
        if (!options.headless && DisplayProbe.WhyNone(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            Console.Error.WriteLine($"crowdmerge: there is no display ({noDisplay}); use --headless, or run it under xvfb-run");
            return 2;
        }
        StartupTrace.Mark("display probed");
        try
        {
            Directory.CreateDirectory(options.dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"crowdmerge: cannot create the data folder {options.dataDir}: {e.Message}");
            return 2;
        }
        DataFolderLock? folderLock;
        try
        {
            folderLock = DataFolderLock.TryAcquire(options.dataDir, out bool inUse);
            if (inUse)
            {
                Console.Error.WriteLine($"crowdmerge: the data folder {options.dataDir} is in use by another copy of the game");
                return 2;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"crowdmerge: cannot lock the data folder {options.dataDir}: {e.Message}");
            return 2;
        }
        using var heldLock = folderLock;
        StartupTrace.Mark("folder locked");
        DesktopGame game;
        try
        {
            game = new DesktopGame(options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"crowdmerge: cannot write the log in {options.dataDir}: {e.Message}");
            return 2;
        }
        StartupTrace.Mark("log open");
        using (game) return game.Run();
    }
}
