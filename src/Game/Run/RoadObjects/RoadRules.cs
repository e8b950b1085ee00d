namespace Game.Run.RoadObjects;

/// <summary>
/// The road object kinds of the game, looked up by file tag (the autoplay bot) and by trigger tag (a
/// runner's reaction). Made once from the registered list; looking up allocates nothing.
/// </summary>
public sealed class RoadRules
{
    private readonly Dictionary<string, RoadObjectKind> _kinds = new();
    private readonly Dictionary<string, RunnerTrigger> _triggers = new();

    /// <summary>Indexes <paramref name="kinds"/>; two kinds with one tag, or two different triggers with one tag, are a fault of the list.</summary>
    public RoadRules(IEnumerable<RoadObjectKind> kinds)
    {
        foreach (var kind in kinds)
        {
            if (!_kinds.TryAdd(kind.tag, kind)) throw new ArgumentException($"two road object kinds have the tag '{kind.tag}'", nameof(kinds));
            foreach (var t in kind.triggers)
                if (_triggers.TryGetValue(t.tag, out var known) ? known != t : !_triggers.TryAdd(t.tag, t))
                    throw new ArgumentException($"two different triggers have the tag '{t.tag}'", nameof(kinds));
        }
    }

    /// <summary>The kind a level file names with <paramref name="tag"/>, or null.</summary>
    public RoadObjectKind? Kind(string tag) => _kinds.TryGetValue(tag, out var k) ? k : null;

    /// <summary>The reaction to a trigger tagged <paramref name="tag"/>, or null when no road object makes one.</summary>
    public RunnerTrigger? Trigger(string tag) => _triggers.TryGetValue(tag, out var t) ? t : null;
}
