using Game.Run;
using Game.Run.RoadObjects;

namespace Game.Content.Kinds;

/// <summary>
/// Every kind of road object the game knows, in one list: the level reader and validator, the level
/// builder, the autoplay bot and the runners' trigger reactions all walk it. A new kind is one more
/// entry here, its file in this folder and its component in Run/RoadObjects.
/// </summary>
public static class RoadKinds
{
    public static readonly IReadOnlyList<RoadKind> All = new RoadKind[]
    {
        new GateKind(), new TrapKind(), new FallKind(), new PrisonerKind(), new JumpPadKind(),
        new TntKind(), new RoadCutKind(), new RaisedRoadKind(), new KeyKind(), new FreeSoldierKind(),
    };

    private static readonly Dictionary<string, RoadKind> ByTag = All.ToDictionary(k => k.tag);

    /// <summary>The kinds as the run looks them up; the scene builder hands it to the crowd.</summary>
    public static readonly RoadRules Rules = new(All);

    /// <summary>The kind a level file names with <paramref name="tag"/>, or null for a tag no kind has.</summary>
    public static RoadKind? Of(string tag) => ByTag.TryGetValue(tag, out var k) ? k : null;

    /// <summary>Every tag a level file may use, in the order of <see cref="All"/>.</summary>
    public static IEnumerable<string> Tags => All.Select(k => k.tag);
}
