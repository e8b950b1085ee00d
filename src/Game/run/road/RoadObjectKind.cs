using Game.Data;

namespace Game.Run;

/// <summary>
/// One kind of road object, as the run sees it: the tag a level file gives it, the triggers it makes
/// and what each does to a runner, and how the autoplay bot weighs one ahead of the crowd. The content
/// side adds the fields it reads, its checks and its builder; the game's kinds are registered in one list
/// there, which the scene builder hands to the crowd as its <see cref="RoadRules"/>.
/// </summary>
public abstract class RoadObjectKind
{
    /// <summary>The tag in level files.</summary>
    public abstract string tag { get; }

    /// <summary>The triggers objects of this kind are built with; a trigger another kind also makes is the same object.</summary>
    public abstract IReadOnlyList<RunnerTrigger> triggers { get; }

    /// <summary>How much the bot wants the crowd at the object's side of the road: above 0 it goes there, below 0 it keeps away.</summary>
    public virtual float Desire(LevelObject o) => 0f;

    /// <summary>True when the way through is the middle of the road whatever the object's side (a bridge, the gap between charges).</summary>
    public virtual bool crossAtMiddle => false;
}
