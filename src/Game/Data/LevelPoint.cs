using System.Numerics;

namespace Game.Data;

/// <summary>A point in world units (x to the right, y up, z forward), as written in level files.</summary>
public sealed class LevelPoint
{
    public float x;
    public float y;
    public float z;

    public LevelPoint() { }

    public LevelPoint(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public Vector3 ToVector3() => new(x, y, z);

    public override string ToString() => FormattableString.Invariant($"({x:0.##}, {y:0.##}, {z:0.##})");
}
