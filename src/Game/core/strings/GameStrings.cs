namespace Game.Core.Strings;

/// <summary>
/// Every text the player reads, by key, in the language chosen: the tables of assets/strings, read once per
/// process. A key the chosen table lacks falls back to the default table, and a key no table has shows as
/// itself, so a missing text is plain to see rather than blank.
/// </summary>
public static class GameStrings
{
    public const string FolderName = "strings";
    /// <summary>The table that holds the game's original texts; the others translate it.</summary>
    public const string DefaultCode = "default";

    private static readonly object Gate = new();
    private static List<StringTable>? _tables;
    private static readonly List<string> _errors = new();
    private static StringTable? _default;
    private static StringTable? _current;

    /// <summary>The languages there are, the default first, then by code.</summary>
    public static IReadOnlyList<StringTable> Tables { get { lock (Gate) { EnsureLoaded(); return _tables!; } } }

    /// <summary>Faults met reading the tables (file and reason), for the log.</summary>
    public static IReadOnlyList<string> Errors { get { lock (Gate) { EnsureLoaded(); return _errors.ToArray(); } } }

    /// <summary>The table texts come from now.</summary>
    public static StringTable Current { get { lock (Gate) { EnsureLoaded(); return _current!; } } }

    /// <summary>The text of <paramref name="key"/> in the current language.</summary>
    public static string Get(string key)
    {
        lock (Gate)
        {
            EnsureLoaded();
            if (_current!.TryGet(key, out var t)) return t;
            if (_default!.TryGet(key, out t)) return t;
            return key;
        }
    }

    /// <summary>Makes <paramref name="code"/> the current language; false (and no change) when there is no such table.</summary>
    public static bool Use(string code)
    {
        lock (Gate)
        {
            EnsureLoaded();
            var t = _tables!.Find(x => x.code == code);
            if (t == null) return false;
            _current = t;
            return true;
        }
    }

    /// <summary>
    /// Reads the tables of <paramref name="assetsDir"/> instead, when it has any (the program's own assets
    /// folder); an assets folder without string tables leaves the ones in use. Reading the same folder again
    /// changes nothing.
    /// </summary>
    public static void Load(string assetsDir)
    {
        var full = Path.GetFullPath(assetsDir);
        if (!Directory.Exists(Path.Combine(full, FolderName))) return;
        lock (Gate)
        {
            if (_tables != null && _loadedFrom == full) return;
            LoadFrom(full);
        }
    }

    private static string? _loadedFrom;

    private static void EnsureLoaded()
    {
        if (_tables != null) return;
        LoadFrom(FindAssetsDir() ?? "assets");
    }

    // The nearest folder named "assets" holding string tables, looking up from the program's folder.
    private static string? FindAssetsDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, FolderName))) return candidate;
        }
        return null;
    }

    private static void LoadFrom(string assetsDir)
    {
        _loadedFrom = Path.GetFullPath(assetsDir);
        var tables = new List<StringTable>();
        _errors.Clear();
        var folder = Path.Combine(assetsDir, FolderName);
        if (Directory.Exists(folder))
            foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
            {
                var t = StringTable.Read(path, out var error);
                if (t != null) tables.Add(t);
                else _errors.Add(error!);
            }
        else _errors.Add($"{folder}: no string tables");
        var def = tables.Find(t => t.code == DefaultCode);
        if (def == null)
        {
            def = new StringTable(DefaultCode, new Dictionary<string, string>());
            tables.Add(def);
        }
        tables.Remove(def);
        tables.Insert(0, def);
        _tables = tables;
        _default = def;
        _current = def;
    }
}
