namespace Game.Core;

/// <summary>One arena cell that holds a soldier, as stored in the player record.</summary>
[Serializable]
public sealed class SoldiersaveMatrix
{
    public int x;
    public int y;
    public SoldierType type;
    public int level;

    public SoldiersaveMatrix() { }

    public SoldiersaveMatrix(int x, int y, SoldierType type, int level)
    {
        this.x = x;
        this.y = y;
        this.type = type;
        this.level = level;
    }
}
