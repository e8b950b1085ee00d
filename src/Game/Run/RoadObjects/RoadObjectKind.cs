using Game.Data;

namespace Game.Run.RoadObjects;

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

    /// <summary>When the bot's road plan weighs an object of this kind.</summary>
    public virtual PlanContact planContact => PlanContact.None;

    /// <summary>
    /// What meeting <paramref name="o"/> costs the crowd as <paramref name="crowd"/> stands, in runners: lost
    /// ones count up, won ones down. The bot steers for the offset that costs least over the road ahead.
    /// </summary>
    public virtual float PlanCost(LevelObject o, CrowdAhead crowd) => 0f;
}
