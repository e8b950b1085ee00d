using System.Globalization;
using System.Text.Json;
using Engine;
using Game.Core;
using Game.Data;

namespace Game.Content.Levels;

/// <summary>
/// The soldier catalogue read from assets/soldiers.json: for Melee and Range, the template of every
/// level 1 to 9. The reader checks the table and keeps it only when it has no fault; otherwise the
/// catalogue is empty and <see cref="errors"/> says why, as "soldiers.json: fault". One of the checks
/// is the merge rule of the game's economy: a soldier of level L + 1 has more than
/// <see cref="MergeGain"/> times the health and the damage per second of one of level L, so a merge is
/// always clearly stronger than the two soldiers it took.
/// </summary>
public sealed class SoldierCatalogue
{
    public const string FileName = "soldiers.json";
    public const int Levels = 9;
    /// <summary>Least ratio of health, and of damage per second, between neighbouring levels.</summary>
    public const float MergeGain = 2.2f;

    public static readonly string[] MeleeWeapons = { "club", "sword", "axe", "spear", "mace", "hammer", "halberd", "greatsword", "runeblade" };
    public static readonly string[] RangeWeapons = { "sling", "bow", "longbow", "crossbow", "javelin", "staff", "firestaff", "cannon", "stormcannon" };
    public static readonly string[] Helmets = { "none", "cap", "helm", "horned", "plumed", "visor", "crest", "winged", "crown" };
    public static readonly string[] Projectiles = { "stone", "arrow", "bolt", "javelin", "orb", "fireball", "cannonball", "lightning" };

    /// <summary>The table as read; empty lists when the file was missing or had a fault.</summary>
    public SoldierCatalogueFile file = new();
    public List<string> errors = new();

    /// <summary>Reads and checks <paramref name="assetsDir"/>/soldiers.json; never throws because of its content.</summary>
    public static SoldierCatalogue Load(string assetsDir)
    {
        string path = Path.Combine(assetsDir, FileName);
        string text;
        try
        {
            text = BoundedFile.ReadAllText(path, LevelCatalogue.LevelFileMaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var failed = new SoldierCatalogue();
            failed.errors.Add(FileName + ": cannot read the file: " + e.Message);
            return failed;
        }
        return Parse(FileName, text);
    }

    /// <summary>Parses and checks the text of a soldier catalogue.</summary>
    public static SoldierCatalogue Parse(string fileName, string json)
    {
        var result = new SoldierCatalogue();
        SoldierCatalogueFile? read;
        try
        {
            read = JsonSerializer.Deserialize(json, GameJson.SoldierCatalogueData);
        }
        catch (JsonException e)
        {
            result.errors.Add(fileName + ": not a valid soldier catalogue" + DataJson.AtLine(e) + ": " + e.Message);
            return result;
        }
        if (read == null)
        {
            result.errors.Add(fileName + ": the file holds null instead of a catalogue");
            return result;
        }
        if (Validate(read, fileName, result.errors)) result.file = read;
        return result;
    }

    /// <summary>Checks a catalogue; adds "file: fault" lines and returns true when there are none.</summary>
    public static bool Validate(SoldierCatalogueFile table, string fileName, List<string> errors)
    {
        var faults = new List<string>();
        if (table.melee.Contains(null!) || table.range.Contains(null!))
        {
            errors.Add(fileName + ": a soldier entry is null");
            return false;
        }
        if (!IsColor(table.playerTeamColor)) faults.Add($"playerTeamColor '{table.playerTeamColor}' is not #RRGGBB");
        if (!IsColor(table.enemyTeamColor)) faults.Add($"enemyTeamColor '{table.enemyTeamColor}' is not #RRGGBB");
        if (string.Equals(table.playerTeamColor, table.enemyTeamColor, StringComparison.OrdinalIgnoreCase))
            faults.Add("the two team colours are the same");
        CheckType(table.melee, "Melee", MeleeWeapons, faults);
        CheckType(table.range, "Range", RangeWeapons, faults);

        var icons = new HashSet<string>();
        foreach (var s in table.melee.Concat(table.range))
            if (s.icon.Length > 0 && !icons.Add(s.icon)) faults.Add($"{s.type} level {s.level}: icon '{s.icon}' is used twice");

        foreach (var f in faults) errors.Add(fileName + ": " + f);
        return faults.Count == 0;
    }

    /// <summary>The template of <paramref name="type"/> at <paramref name="level"/>, or null when the catalogue has none.</summary>
    public SoldierStats? Get(SoldierType type, int level)
    {
        var list = type == SoldierType.Range ? file.range : file.melee;
        return level >= 1 && level <= list.Count ? list[level - 1] : null;
    }

    /// <summary>The number of levels of <paramref name="type"/>: its highest level.</summary>
    public int HighestLevel(SoldierType type) => (type == SoldierType.Range ? file.range : file.melee).Count;

    private static void CheckType(List<SoldierStats> list, string type, string[] weapons, List<string> faults)
    {
        bool melee = type == "Melee";
        if (list.Count != Levels)
            faults.Add(Inv($"{type}: {list.Count} levels (needs {Levels}, levels 1 to {Levels} in order)"));
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            string who = Inv($"{type} level {i + 1}");
            if (s.type != type) faults.Add($"{who}: type '{s.type}' in the {type} list");
            if (s.level != i + 1) faults.Add(Inv($"{who}: says level {s.level}; the list must run 1 to {Levels} in order"));
            foreach (var (v, field) in new[] { (s.rangeAttack_Melee, "rangeAttack_Melee"), (s.v_ProjectTile, "v_ProjectTile"),
                         (s.intervalAttack, "intervalAttack"), (s.agentRadius, "agentRadius"), (s.scale, "scale") })
                if (!float.IsFinite(v)) faults.Add($"{who}: {field} is not a finite number");
            if (string.IsNullOrWhiteSpace(s.name)) faults.Add($"{who}: name is empty");
            if (s.health <= 0) faults.Add($"{who}: health must be more than 0");
            if (s.damage <= 0) faults.Add($"{who}: damage must be more than 0");
            if (s.intervalAttack <= 0f) faults.Add($"{who}: intervalAttack must be more than 0");
            if (s.agentRadius <= 0f) faults.Add($"{who}: agentRadius must be more than 0");
            if (s.scale <= 0f) faults.Add($"{who}: scale must be more than 0");
            if (melee)
            {
                if (s.rangeAttack_Melee <= 0f) faults.Add($"{who}: rangeAttack_Melee (reach) must be more than 0");
                if (s.v_ProjectTile != 0f) faults.Add($"{who}: v_ProjectTile is for ranged soldiers only");
                if (s.projectile.Length > 0) faults.Add($"{who}: projectile is for ranged soldiers only");
            }
            else
            {
                if (s.v_ProjectTile <= 0f) faults.Add($"{who}: v_ProjectTile (projectile speed) must be more than 0");
                if (s.rangeAttack_Melee != 0f) faults.Add($"{who}: rangeAttack_Melee is for melee soldiers only (ranged soldiers fire at any distance)");
                if (Array.IndexOf(Projectiles, s.projectile) < 0)
                    faults.Add($"{who}: unknown projectile '{s.projectile}' (known: {string.Join(", ", Projectiles)})");
            }
            if (!IsColor(s.armourColor)) faults.Add($"{who}: armourColor '{s.armourColor}' is not #RRGGBB");
            if (!IsColor(s.enemyArmourColor)) faults.Add($"{who}: enemyArmourColor '{s.enemyArmourColor}' is not #RRGGBB");
            if (string.Equals(s.armourColor, s.enemyArmourColor, StringComparison.OrdinalIgnoreCase))
                faults.Add($"{who}: enemies must not wear the player's armour colour");
            if (Array.IndexOf(weapons, s.weapon) < 0)
                faults.Add($"{who}: unknown weapon '{s.weapon}' (known: {string.Join(", ", weapons)})");
            if (Array.IndexOf(Helmets, s.helmet) < 0)
                faults.Add($"{who}: unknown helmet '{s.helmet}' (known: {string.Join(", ", Helmets)})");
            if (string.IsNullOrWhiteSpace(s.icon)) faults.Add($"{who}: icon is empty");

            if (i == 0) continue;
            // Each level must be told apart from the one below at a glance, and be worth the merge.
            var p = list[i - 1];
            if (s.scale <= p.scale) faults.Add(Inv($"{who}: scale {s.scale:0.##} is not larger than level {i}'s {p.scale:0.##}"));
            for (int j = 0; j < i; j++)
            {
                var q = list[j];
                if (string.Equals(q.armourColor, s.armourColor, StringComparison.OrdinalIgnoreCase))
                    faults.Add(Inv($"{who}: armourColor {s.armourColor} is also level {j + 1}'s"));
                if (q.weapon == s.weapon) faults.Add(Inv($"{who}: weapon '{s.weapon}' is also level {j + 1}'s"));
            }
            if (p.health > 0 && s.health <= MergeGain * p.health)
                faults.Add(Inv($"{who}: health {s.health} is not more than {MergeGain} x level {i}'s {p.health}"));
            if (p.DamagePerSecond() > 0f && s.DamagePerSecond() <= MergeGain * p.DamagePerSecond())
                faults.Add(Inv($"{who}: damage per second {s.DamagePerSecond():0.#} is not more than {MergeGain} x level {i}'s {p.DamagePerSecond():0.#}"));
        }
    }

    private static bool IsColor(string text)
    {
        if (text.Length != 7 || text[0] != '#') return false;
        for (int i = 1; i < 7; i++)
            if (!Uri.IsHexDigit(text[i])) return false;
        return true;
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
