using Engine;
using Game.Core;
using Game.Data;

namespace Game.Run.Soldiers;

/// <summary>
/// The soldier templates of one type, by level (1 upwards). The number of entries is the type's highest
/// level. <see cref="lvStats"/> holds the values behind each template, so that a template's health,
/// name or icon can be read without building a copy.
/// </summary>
public sealed class SoldierData
{
    public SoldierType type;
    public Dictionary<int, Template> lvPrefabs = new();
    public Dictionary<int, SoldierStats> lvStats = new();

    /// <summary>The highest level of this type.</summary>
    public int MaxLevel => lvPrefabs.Count;
}
