namespace Game.Run.RoadObjects;

/// <summary>When the autoplay bot's road plan weighs an object of a kind.</summary>
public enum PlanContact
{
    /// <summary>Never: it changes nothing the plan cares about (a jump pad, a raised road).</summary>
    None,
    /// <summary>Where the crowd first meets it: the first runner decides (gates, charges, the prisoner, pick-ups).</summary>
    FirstContact,
    /// <summary>As each row of the crowd reaches it: every runner that steps on it is lost (traps, holes, cuts).</summary>
    EachRow,
}
