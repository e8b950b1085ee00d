namespace Game.Data;

/// <summary>
/// The anchor of one arena cell: the cell (x, y) with x 0..4 (columns, left to right as the arena
/// camera sees them) and y 0..2 (rows; y = 2 is the front row, nearest the enemies, and is filled
/// first), and where its soldier stands, in arena-local units.
/// </summary>
public sealed class ArenaAnchor
{
    public int x;
    public int y;
    public LevelPoint pos = new();
}
