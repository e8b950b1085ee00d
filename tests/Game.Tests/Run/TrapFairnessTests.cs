using System.Numerics;
using Engine;
using Game.Data;
using Game.Run;

namespace Game.Tests.Run;

/// <summary>
/// The traps of the shipped levels are fair to a crowd that is partly on them: steered so that about half of
/// the crowd runs over the plate, the other half comes through.
/// </summary>
[Collection("GameContext")]
public class TrapFairnessTests
{
    private sealed record TrapResult(int index, int crowd, int onPlate, int survivors);

    /// <summary>
    /// Runs the level's road. Before each trap the crowd is brought to at least <paramref name="crowdSize"/>
    /// and steered across the road (its container moved sideways, as steering does) so that its middle
    /// runner runs along the plate's inner edge, following the bend until it has passed the trap.
    /// </summary>
    private static List<TrapResult> RunHalfOnEveryTrap(int level, int crowdSize)
    {
        using var w = new RunWorld(savedLevel: level);
        var traps = w.host.FindObjectsOfType<BoxCollider>()
            .Where(c => c.gameObject.tag == LevelTags.Trap && c.gameObject.activeInHierarchy)
            .ToList();
        Assert.NotEmpty(traps);
        var gates = w.host.FindObjectsOfType<MultiGate>().ToList();
        w.TapToStart();
        var results = new List<TrapResult>();
        var done = new HashSet<BoxCollider>();
        BoxCollider? trap = null;
        int before = 0, onPlate = -1;
        float keepX = 0f, half = 0f;
        for (int frame = 0; frame < 60 * 60 && !w.player.isArrived && !w.player.isLost; frame++)
        {
            var container = w.player.containerArmy;
            var centre = w.cameraFollow.centerpoint;
            var forward = container.forward;
            if (trap == null)
            {
                foreach (var t in traps)
                {
                    if (done.Contains(t)) continue;
                    float ahead = Vector3.Dot(t.transform.position - centre, forward);
                    if (ahead > 5f || ahead < 3f) continue;
                    trap = t;
                    done.Add(t);
                    if (w.crowd.Count < crowdSize) w.player.SpawnSoldier(crowdSize - w.crowd.Count);
                    w.host.Tick();
                    // The drawn plate: the trigger and a runner's body on either side.
                    half = t.size.X / 2f + Game.Content.Soldiers.SoldierTemplates.BodyRadius;
                    float originX = Across(t, container.position);
                    float edge = originX > 0 ? half : -half; // the edge facing the crowd
                    var xs = w.crowd.Select(s => Across(t, s.transform.position)).OrderBy(x => x).ToList();
                    keepX = originX + edge - xs[xs.Count / 2];
                    onPlate = -1;
                    break;
                }
            }
            if (trap == null)
            {
                // Between traps, through the gate that adds soldiers.
                foreach (var g in gates)
                {
                    if (g.value <= 0 || g.col == null || !g.col.enabled) continue;
                    var gt = g.col.transform;
                    float ahead = Vector3.Dot(gt.position - centre, forward);
                    if (ahead > 6f || ahead < -1f) continue;
                    float mid = w.crowd.Count > 0 ? w.crowd.Select(s => gt.InverseTransformPoint(s.transform.position).X).OrderBy(x => x).ElementAt(w.crowd.Count / 2) : 0f;
                    container.position -= gt.right * mid;
                    break;
                }
            }
            if (trap != null)
            {
                // Steer along with the bend: the container keeps its place across the plate.
                float drift = keepX - Across(trap, container.position);
                container.position += trap.transform.right * drift;
                float front = w.crowd.Count > 0 ? w.crowd.Max(s => trap.transform.InverseTransformPoint(s.transform.position).Z) : 0f;
                if (onPlate < 0 && front > -trap.size.Z / 2f - 0.6f)
                {
                    var tt = trap;
                    // A runner standing right on the edge (within a few hundredths) counts as on the plate.
                    onPlate = w.crowd.Count(s => MathF.Abs(Across(tt, s.transform.position)) < half + 0.05f);
                    before = w.crowd.Count;
                }
                if (Vector3.Dot(trap.transform.position - centre, forward) < -3.5f)
                {
                    results.Add(new TrapResult(done.Count, before, onPlate, w.crowd.Count));

                    trap = null;
                }
            }
            w.host.Tick();
        }
        return results;
    }

    private static float Across(BoxCollider trap, Vector3 world) => trap.transform.InverseTransformPoint(world).X;

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void ACrowdSteeredHalfOntoATrapKeepsTheOtherHalf(int level)
    {
        var results = RunHalfOnEveryTrap(level, 14);
        var text = string.Join("; ", results.Select(x => $"trap {x.index}: {x.crowd} runners, {x.onPlate} over the plate, {x.survivors} came through"));
        Assert.True(results.Count >= 3, text);
        foreach (var x in results)
        {
            Assert.True(x.crowd >= 10, text);
            // About half ran over the plate...
            Assert.True(x.onPlate >= x.crowd / 3 && x.onPlate <= x.crowd - x.crowd / 3, text);
            // ...and the others all came through; the trap took some.
            Assert.True(x.survivors >= x.crowd - x.onPlate, text);
            Assert.True(x.survivors < x.crowd, text);
        }
    }
}
