using Engine;
using Game.Core;

namespace Game.ArenaGrid;

/// <summary>
/// One cell of the arena grid. A <see cref="level"/> of 0 means the cell is empty; <see cref="type"/>
/// keeps its last value when the cell is emptied.
/// </summary>
public sealed class DataMatrix
{
    public SoldierType type = SoldierType.Melee;
    public int level;
    /// <summary>The cell's anchor: a soldier of this cell stands above it.</summary>
    public Transform? transPos;
}
