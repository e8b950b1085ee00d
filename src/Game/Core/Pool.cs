using Engine;

namespace Game.Core;

/// <summary>One registered template of the <see cref="ObjectPooler"/>: its tag, what is copied and how many copies are made up front.</summary>
public sealed class Pool
{
    public string tag = "";
    public Template? prefab;
    public int size;

    public Pool() { }

    public Pool(string tag, Template prefab, int size)
    {
        this.tag = tag;
        this.prefab = prefab;
        this.size = size;
    }
}
