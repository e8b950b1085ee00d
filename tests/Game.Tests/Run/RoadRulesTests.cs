using Engine;
using Game.Content;
using Game.Content.Levels;
using Game.Data;
using Game.Run;
using Game.Tests.Levels;
using Game.Content.Kinds;
using Game.Content.LevelBuild;
using Game.Run.RoadObjects;

namespace Game.Tests.Run;

[Collection("GameContext")]
public class RoadRulesTests
{
    // A trigger tag that no kind lists makes runners pass through it as if it were not there.
    [Fact]
    public void Every_trigger_the_shipped_levels_build_has_a_reaction_and_every_listed_trigger_is_built()
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var data = LevelCatalogue.Load(LevelTestAssets.AssetsDir());
        Assert.NotEmpty(data.Levels);
        var listed = new SortedSet<string>(RoadKinds.All.SelectMany(k => k.triggers).Select(t => t.tag), StringComparer.Ordinal);
        var built = new SortedSet<string>(StringComparer.Ordinal);
        // Built and read without a frame: nothing of the levels starts. The first levels that between them
        // hold every kind are enough.
        foreach (var file in data.Levels.OrderBy(l => l.Key).Select(l => l.Value))
        {
            if (built.IsSupersetOf(listed)) break;
            var level = fx.host.Instantiate(LevelTemplates.Of(file));
            var objects = level.transform.Find("RoadObjects")!.gameObject;
            foreach (var c in objects.GetComponentsInChildren<Collider>(includeInactive: true))
                if (c.isTrigger) built.Add(c.gameObject.tag);
        }

        Assert.Equal(listed, built);
    }

    private sealed class Probe : RoadObjectKind
    {
        private readonly RunnerTrigger[] _triggers;
        public Probe(string tag, params RunnerTrigger[] triggers)
        {
            this.tag = tag;
            _triggers = triggers;
        }
        public override string tag { get; }
        public override IReadOnlyList<RunnerTrigger> triggers => _triggers;
    }

    [Theory]
    [InlineData("A", "B", false, true)]  // two kinds sharing one trigger object, as holes and road cuts do
    [InlineData("A", "A", false, false)] // two kinds with one file tag
    [InlineData("A", "B", true, false)]  // two different reactions to one trigger tag
    public void A_list_where_a_tag_would_mean_two_things_is_refused(string first, string second, bool ownTrigger, bool accepted)
    {
        var shared = new RunnerTrigger("T", static (_, _, _) => { });
        var other = ownTrigger ? new RunnerTrigger("T", static (_, _, _) => { }) : shared;
        var kinds = new RoadObjectKind[] { new Probe(first, shared), new Probe(second, other) };

        if (accepted) Assert.Same(shared, new RoadRules(kinds).Trigger("T"));
        else Assert.Throws<ArgumentException>(() => new RoadRules(kinds));
    }
}
