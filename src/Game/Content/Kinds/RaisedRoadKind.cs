/*
 * Describes a stretch where the road climbs a ramp, runs level on a raised deck and comes down a
 * second ramp. The up ramp lies inside the object's own length, but the down ramp starts at its
 * end and reaches one ramp length beyond it, so the gap in the ground road is longer than the
 * object. Height gets its default before the deck, ramps, pillars and triggers are derived from
 * it. Building places the pieces along the road path in short straight segments, then adds one
 * trigger across each end; the first is linked to the raised road component and to a marker for
 * the new ground height.
 */
using System.Numerics;
using Engine;
using Game.Content.Levels;
using Game.Data;
using Game.Run;
using static Game.Content.LevelBuild.RoadObjects;
using static Game.Content.Shapes;
using Game.Content.LevelBuild;
using Game.Run.RoadObjects;

namespace Game.Content.Kinds;

/// <summary>
/// "Con_Duong_Tren_Cao" (length, height): a raised road from at to at + length over the whole width (a
/// <see cref="Con_Duong_Tren_Cao"/>): a "TriggerJumpHigh" across the road at at, whose ground is the raised
/// surface, and a "TriggerJumpDown" across the road at at + length. Objects placed between its ends stand
/// on it, at its height.
/// </summary>
public sealed class RaisedRoadKind : RoadKind
{
    /// <summary>Height when the file leaves it at 0.</summary>
    public const float DefaultHeight = 1.5f;

    private static readonly RunnerTrigger[] Triggers = { RunnerTriggers.RampUp, RunnerTriggers.RampDown };

    public override string tag => LevelTags.RaisedRoad;
    public override IReadOnlyList<RunnerTrigger> triggers => Triggers;
    public override ObjectFields fields => ObjectFields.Height;
    public override float DefaultWidth(float roadHalfWidth) => roadHalfWidth * 2f;
    // A raised road has no default length: its file must say.
    public override float defaultLength => 0f;
    public override bool fullWidth => true;
    public override bool hazard => true;
    public override bool platform => true;

    public override void ResolveDefaults(LevelObject o)
    {
        if (o.height == 0f) o.height = DefaultHeight;
    }

    public override void Check(LevelObject o, string who, LevelFile level, FaultReport faults)
    {
        // With a default length of 0, a file that leaves length out is reported here rather than
        // given a usable value.
        if (o.length < LevelValidator.MinRaisedLength)
            faults.Add("a raised road's length", LevelValidator.Inv($"{who}: a raised road needs a length of at least {LevelValidator.MinRaisedLength:0} (got {o.length:0.##})"));
        if (o.height < LevelValidator.MinRaisedHeight || o.height > LevelValidator.MaxRaisedHeight)
            faults.Add("a raised road's height", LevelValidator.Inv($"{who}: height {o.height:0.##} outside {LevelValidator.MinRaisedHeight:0.##} to {LevelValidator.MaxRaisedHeight:0.##}"));
    }

    /// <summary>
    /// The extra ramp length covers the down ramp, which lies past the object's end; without it the
    /// ground road would be drawn through that ramp.
    /// </summary>
    public override (float from, float to)? TrackGap(LevelObject o, float roadHalfWidth) => (o.at, o.at + o.length + RoadPath.RampLength);

    public override void Build(RoadBuild b, LevelObject o)
    {
        var path = b.path;
        var look = b.look;
        var root = Node(b.parent, "Con_Duong_Tren_Cao", Vector3.Zero);
        var raised = root.AddComponent<Con_Duong_Tren_Cao>();
        var t = root.transform;
        // Two heights are in play: h is the ground height handed to the trigger, and top, lower by
        // the surface drop, is where the deck and ramps are drawn.
        float h = o.height, top = h - RoadPath.RaisedSurfaceDrop, hw = path.HalfWidth;
        float rampEnd = o.at + RoadPath.RampLength, end = o.at + o.length;

        // The platform, drawn like the road but lighter, on pillars.
        const float Step = 1.5f;
        // Rounding up keeps each piece at 1.5 or shorter: a deck of 10 gives 7 pieces of about
        // 1.43. The minimum of 1 still draws a piece when the ramp uses up the whole length.
        int n = Math.Max(1, (int)MathF.Ceiling((end - rampEnd) / Step));
        for (int i = 0; i < n; i++)
        {
            float a = rampEnd + (end - rampEnd) * i / n, c = rampEnd + (end - rampEnd) * (i + 1) / n;
            var pa = path.Position(a); var pc = path.Position(c);
            var mid = (pa + pc) * 0.5f;
            // The bend across this piece in radians. On a curve the outer edge is longer than the
            // centre line by about bend times half width, so the piece is stretched to close the
            // wedge between neighbours: 0.1 radians at half width 4 adds 0.48, on top of the fixed
            // 0.08 overlap.
            float turn = MathF.Abs(Mathx.DeltaAngle(path.Yaw(a), path.Yaw(c))) * MathF.PI / 180f;
            float len = Vector3.Distance(pa, pc) + 0.08f + turn * hw * 1.2f;
            var seg = Node(t, "Deck", new Vector3(mid.X, mid.Y + top, mid.Z), new Vector3(0f, path.Yaw((a + c) * 0.5f), 0f)).transform;
            Slab(seg, "Body", Vector3.Zero, -0.02f, new Vector3(2f * hw, 0.5f, len), look.roadSide);
            Slab(seg, "Surface", Vector3.Zero, 0f, new Vector3(2f * hw - 0.3f, 0.05f, len), look.lane);
            // The two kerbs swap colours on alternate pieces, so each side is striped and opposite
            // sides never match.
            Slab(seg, "KerbL", new Vector3(-hw + 0.12f, 0f, 0f), 0.14f, new Vector3(0.24f, 0.18f, len), i % 2 == 0 ? look.kerbA : Yellow);
            Slab(seg, "KerbR", new Vector3(hw - 0.12f, 0f, 0f), 0.14f, new Vector3(0.24f, 0.18f, len), i % 2 == 0 ? Yellow : look.kerbA);
        }
        // Pillars start 1.5 past the top of the ramp, stand 4 apart and stop 0.5 short of the
        // deck's end; a very short deck gets none.
        for (float a = rampEnd + 1.5f; a < end - 0.5f; a += 4f)
        {
            var p = path.Position(a);
            // The pillar runs from the ground depth below the road up to 0.5 under the deck
            // height, so its centre is the bottom plus half its height.
            float bottom = -LevelBuilder.GroundDepth, height = top - 0.5f - bottom;
            Part(t, "Pillar", MeshShape.Cube, new Vector3(p.X, bottom + height / 2f, p.Z), new Vector3(1.2f, height, 1.2f), look.pillar, new Vector3(0f, path.Yaw(a), 0f));
        }
        Ramp(t, path, o.at, rampEnd, 0f, top, hw, look);
        Ramp(t, path, end, end + RoadPath.RampLength, top, 0f, hw, look);

        // Up at the foot of the ramp, down at the far edge of the platform.
        var up = Frame(b.parent, "TriggerJumpHigh", path, o.at, 0f);
        // The box is 1 wider than the road, 0.5 past each edge, so runners at the very side still
        // cross it.
        var upCol = Trigger(up.transform, "Trigger", RunnerTriggers.RampUp.tag, new Vector3(0f, 0.8f, 0f), new Vector3(2f * hw + 1f, 1.6f, 0.3f));
        var trigger = upCol.gameObject.AddComponent<TriggerActiveTrap>();
        trigger.Trap = raised;
        var ground = Node(up.transform, "Ground", Vector3.Zero);
        // Only the world height is replaced, by h; the marker keeps its place along the road. The
        // trigger gets this transform as its ground.
        ground.transform.position = new Vector3(ground.transform.position.X, h, ground.transform.position.Z);
        trigger.ground = ground.transform;

        // Placed by hand at deck height, because runners reach this trigger while still on the
        // raised surface.
        var downFrame = Node(b.parent, "TriggerJumpDown", path.Position(end) + new Vector3(0f, top, 0f), new Vector3(0f, path.Yaw(end), 0f));
        Trigger(downFrame.transform, "Trigger", RunnerTriggers.RampDown.tag, new Vector3(0f, 0.8f, 0f), new Vector3(2f * hw + 1f, 1.6f, 0.3f));
    }

    /// <summary>A sloped box from height <paramref name="y0"/> at <paramref name="a"/> to <paramref name="y1"/> at <paramref name="b"/>.</summary>
    private static void Ramp(Transform parent, RoadPath path, float a, float b, float y0, float y1, float hw, LevelLook look)
    {
        var pa = path.Position(a) + new Vector3(0f, y0, 0f);
        var pb = path.Position(b) + new Vector3(0f, y1, 0f);
        var d = pb - pa;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        // A positive turn about X tips the forward end down, so a climb needs a negative pitch:
        // rising 1.5 over a flat 3 gives about -26.6 degrees, and the down ramp comes out
        // positive.
        float pitch = -MathF.Atan2(d.Y, flat) * 180f / MathF.PI;
        // The slope length, not the flat one, plus 0.1 so the ramp overlaps the pieces it meets.
        float len = d.Length() + 0.1f;
        var mid = (pa + pb) * 0.5f;
        var seg = Node(parent, "Ramp", mid, new Vector3(pitch, path.Yaw((a + b) * 0.5f), 0f)).transform;
        Slab(seg, "Body", Vector3.Zero, -0.02f, new Vector3(2f * hw, 0.4f, len), look.roadSide);
        Slab(seg, "Surface", Vector3.Zero, 0f, new Vector3(2f * hw - 0.3f, 0.05f, len), look.lane);
        int stripes = 5;
        for (int i = 0; i < stripes; i++)
        {
            // Centres of five equal bands along the slope: a length of 5 gives -2, -1, 0, 1 and 2,
            // each band painted over 40 percent of its share.
            float z = -len / 2f + (i + 0.5f) * len / stripes;
            Slab(seg, "Chevron", new Vector3(0f, 0f, z), 0.02f, new Vector3(2f * hw - 0.8f, 0.02f, len / stripes * 0.4f), i % 2 == 0 ? Yellow : Black);
        }
    }
}
