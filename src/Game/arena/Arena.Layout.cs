using Game.Core;

namespace Game.ArenaGrid;

public sealed partial class Arena
{
    /// <summary>
    /// Puts the soldiers of <paramref name="saved"/> into their cells, silently. For each cell (x from 0
    /// to 4, and within it y from 0 to 2) the first record naming that cell is the one used; records
    /// outside the grid match no cell. A record whose type and level have no template is skipped with an
    /// error and its cell stays empty; the rest are restored.
    /// </summary>
    public void RestoreLayout(List<SoldiersaveMatrix> saved)
    {
        for (int x = 0; x < Width; x++)
            for (int y = 0; y < Height; y++)
                for (int i = 0; i < saved.Count; i++)
                {
                    var r = saved[i];
                    if (r == null || r.x != x || r.y != y) continue;
                    SpawnSoldierToTheArena(r.type, r.level, AnchorPosition(x, y), x, y, false);
                    break;
                }
    }

    /// <summary>
    /// Replaces the record's saved layout by the grid as it stands, ordered by x and then y. Only the
    /// record in memory changes; it reaches storage with the next save (<see cref="SaveGrid"/> does both).
    /// </summary>
    public void SaveSoldierInMatrix()
    {
        var list = new List<SoldiersaveMatrix>();
        for (int x = 0; x < Width; x++)
            for (int y = 0; y < Height; y++)
            {
                var c = matrixArena[x, y];
                if (c.level != 0) list.Add(new SoldiersaveMatrix(x, y, c.type, c.level));
            }
        Save().soldiersSaveMatrix = list;
    }

    /// <summary>
    /// Puts the grid as it stands into the record and writes the record, with whatever else the caller
    /// changed in it (the gold and purchase count of a purchase), in one save: a quit or a crash at any
    /// moment finds either the whole change on disk or none of it.
    /// </summary>
    public void SaveGrid()
    {
        SaveSoldierInMatrix();
        if (DataManager.Exists) DataManager.ins.SaveData();
    }
}
