namespace Game.Content.Levels;

/// <summary>
/// The level catalogue: every level that was read and passed the validator, keyed by level number.
/// The keys are always 1 to N without gaps (the reader leaves out everything past a missing number),
/// so <see cref="HighestLevel"/> is both the count and the largest key. <see cref="errors"/> lists every
/// file that was left out and why, as "file: fault".
/// </summary>
public sealed class LevelData
{
    public Dictionary<int, LevelFile> Levels = new();
    public List<string> errors = new();

    /// <summary>N, the number of levels (and the highest key); 0 for an empty catalogue.</summary>
    public int HighestLevel => Levels.Count;

    public bool Has(int level) => Levels.ContainsKey(level);

    /// <summary>
    /// The level to play for <paramref name="level"/>: that level when the catalogue has it, otherwise
    /// the highest level, with <paramref name="missing"/> set so the caller can log it and apply its
    /// rule for the saved level. Null only when the catalogue is empty.
    /// </summary>
    public LevelFile? LevelOrHighest(int level, out bool missing)
    {
        if (Levels.TryGetValue(level, out var found))
        {
            missing = false;
            return found;
        }
        missing = true;
        return Levels.TryGetValue(HighestLevel, out var highest) ? highest : null;
    }
}
