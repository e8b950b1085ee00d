using Engine;
using Game.Content.Levels;
using Game.Core;
using Game.Run;
using Game.Run.Soldiers;

namespace Game.Content.Soldiers;

/// <summary>
/// The game's soldier data by type: <see cref="SoldierData"/> for the player's Melee and Range soldiers
/// and for the enemies, made from the soldier catalogue. The catalogue is read from the assets folder
/// the first time it is asked for, unless the game hands one over with <see cref="Use"/> first.
/// </summary>
public static class SoldierDataSource
{
    private static readonly object Gate = new();
    private static SoldierCatalogue? _catalogue;
    private static SoldierData _melee = new() { type = SoldierType.Melee };
    private static SoldierData _range = new() { type = SoldierType.Range };
    private static SoldierData _enemyMelee = new() { type = SoldierType.Melee };
    private static SoldierData _enemyRange = new() { type = SoldierType.Range };

    /// <summary>The catalogue in use; read from the assets folder on first use.</summary>
    public static SoldierCatalogue catalogue
    {
        get { lock (Gate) { EnsureLoaded(); return _catalogue!; } }
    }

    /// <summary>The player's soldiers of <paramref name="type"/>.</summary>
    public static SoldierData Get(SoldierType type)
    {
        lock (Gate)
        {
            EnsureLoaded();
            return type == SoldierType.Range ? _range : _melee;
        }
    }

    /// <summary>The enemy variants of <paramref name="type"/>.</summary>
    public static SoldierData GetEnemies(SoldierType type)
    {
        lock (Gate)
        {
            EnsureLoaded();
            return type == SoldierType.Range ? _enemyRange : _enemyMelee;
        }
    }

    public static SoldierData soldiersMeleeData => Get(SoldierType.Melee);
    public static SoldierData soldiersRangeData => Get(SoldierType.Range);

    /// <summary>Reads assets/soldiers.json from <paramref name="assetsDir"/>; faults go to <paramref name="log"/>.</summary>
    public static SoldierCatalogue Load(string assetsDir, Log? log = null)
    {
        var c = SoldierCatalogue.Load(assetsDir);
        foreach (var e in c.errors) log?.Error(e);
        Use(c);
        return c;
    }

    /// <summary>Uses <paramref name="c"/> from now on and rebuilds the templates from it.</summary>
    public static void Use(SoldierCatalogue c)
    {
        lock (Gate)
        {
            _catalogue = c;
            _melee = Make(c, SoldierType.Melee, false);
            _range = Make(c, SoldierType.Range, false);
            _enemyMelee = Make(c, SoldierType.Melee, true);
            _enemyRange = Make(c, SoldierType.Range, true);
        }
    }

    /// <summary>The nearest folder named "assets" holding soldiers.json, looking up from the program's folder; null if none.</summary>
    public static string? FindAssetsDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, SoldierCatalogue.FileName))) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Reads the catalogue now unless one is in use already, logging its faults to <paramref name="log"/>.
    /// The game calls this when it starts on a host; a later first use without it keeps the faults in
    /// <see cref="SoldierCatalogue.errors"/> only.
    /// </summary>
    public static void Prepare(Log log)
    {
        lock (Gate) EnsureLoaded(log);
    }

    private static void EnsureLoaded(Log? log = null)
    {
        if (_catalogue != null) return;
        var dir = FindAssetsDir();
        if (dir == null)
        {
            var empty = new SoldierCatalogue();
            empty.errors.Add(SoldierCatalogue.FileName + ": no assets folder found");
            log?.Error(empty.errors[0]);
            Use(empty);
            return;
        }
        Load(dir, log);
    }

    private static SoldierData Make(SoldierCatalogue c, SoldierType type, bool enemy)
    {
        var data = new SoldierData { type = type };
        var list = type == SoldierType.Range ? c.file.range : c.file.melee;
        foreach (var stats in list)
        {
            data.lvPrefabs[stats.level] = SoldierTemplates.Create(stats, c.file.playerTeamColor, c.file.enemyTeamColor, enemy);
            data.lvStats[stats.level] = stats;
        }
        return data;
    }
}
