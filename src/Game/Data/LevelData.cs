namespace Game.Data;

/// <summary>
/// The level catalogue: every level that was read and passed the validator, keyed by level number.
/// A level whose file is broken or missing leaves a gap of its own and takes no other level with it;
/// a player on such a number plays the nearest valid level below it (see <see cref="LevelOrHighest"/>).
/// <see cref="errors"/> lists every file that was left out and why, as "file: fault".
/// </summary>
public sealed class LevelData
{
    public Dictionary<int, LevelFile> Levels = new();
    public List<string> errors = new();

    /// <summary>N, the highest valid level number; 0 for an empty catalogue.</summary>
    public int HighestLevel
    {
        get
        {
            int n = 0;
            foreach (var key in Levels.Keys)
                if (key > n) n = key;
            return n;
        }
    }

    public bool Has(int level) => Levels.ContainsKey(level);

    /// <summary>
    /// The level to play for <paramref name="level"/>: that level when the catalogue has it; for a number
    /// beyond the catalogue (or below 1), the highest level, with <paramref name="missing"/> set so the caller
    /// can log it and apply its rule for the saved level; for a number inside the catalogue whose own level
    /// is broken or missing, the nearest valid level below it (above it when there is none below), with
    /// <paramref name="missing"/> clear. Null only when the catalogue is empty.
    /// </summary>
    public LevelFile? LevelOrHighest(int level, out bool missing)
    {
        if (Levels.TryGetValue(level, out var found))
        {
            missing = false;
            return found;
        }
        int highest = HighestLevel;
        if (level < 1 || level > highest)
        {
            missing = true;
            return Levels.TryGetValue(highest, out var top) ? top : null;
        }
        missing = false;
        for (int n = level - 1; n >= 1; n--)
            if (Levels.TryGetValue(n, out var below)) return below;
        for (int n = level + 1; n <= highest; n++)
            if (Levels.TryGetValue(n, out var above)) return above;
        return null;
    }
}
