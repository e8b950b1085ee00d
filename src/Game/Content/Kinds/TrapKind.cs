/*
 * Puts a killing plate on the road and tells planning what it costs. Build sets a frame on the
 * path at the object's middle, lays the plate, and lets the parity of the build index pick saws or
 * spikes, so the look follows from the object's place in the build, not from the level file. Both
 * looks end in the same trigger, so the choice changes only what is seen. PlanCost works from the
 * object's width and side, not from the meshes.
 */
using System.Numerics;
using Engine;
using Game.Content.UI;
using Game.Data;
using Game.Run;
using static Game.Content.LevelBuild.RoadObjects;
using static Game.Content.Shapes;
using Game.Run.RoadObjects;

namespace Game.Content.Kinds;

/// <summary>"Trap" (width, length): spinning saws or a bed of spikes over a "Trap" trigger that kills.</summary>
public sealed class TrapKind : RoadKind
{
    private static readonly RunnerTrigger[] Triggers = { RunnerTriggers.Trap };

    public override string tag => LevelTags.Trap;
    public override IReadOnlyList<RunnerTrigger> triggers => Triggers;
    public override float DefaultWidth(float roadHalfWidth) => 1.6f;
    public override float defaultLength => 1.2f;
    public override bool hazard => true;
    public override PlanContact planContact => PlanContact.EachRow;

    // The plate takes the runners whose feet are on it.
    public override float PlanCost(LevelObject o, CrowdAhead crowd) =>
        crowd.Lost(crowd.Between(o.side - o.width / 2f - crowd.margin, o.side + o.width / 2f + crowd.margin));

    public override void Build(RoadBuild b, LevelObject o)
    {
        var root = Frame(b.parent, "Trap", b.path, Mid(o), o.side);
        var t = root.transform;
        float w = o.width, l = o.length;
        Part(t, "Base", MeshShape.Cube, new Vector3(0f, 0.04f, 0f), new Vector3(w, 0.08f, l), Black);
        // The edge is 0.08 wider than the base on each side and its top is lower (0.055 against
        // 0.08), so it shows only as a rim.
        Part(t, "Edge", MeshShape.Cube, new Vector3(0f, 0.03f, 0f), new Vector3(w + 0.16f, 0.05f, l + 0.16f), Yellow);
        if (b.index % 2 == 0)
        {
            // A pair of spinning saw blades.
            for (int k = 0; k < 2; k++)
            {
                float x = (k == 0 ? -0.25f : 0.25f) * w;
                var hub = Node(t, "Saw", new Vector3(x, 0.32f, 0f));
                var spin = hub.AddComponent<Spin>();
                spin.degreesPerSecond = k == 0 ? 420f : -420f;
                Part(hub.transform, "Disc", MeshShape.Cylinder, Vector3.Zero, new Vector3(0.75f, 0.05f, 0.75f), Palette.Steel);
                // Each bar runs through the centre and out at both ends, so three bars at 0, 60
                // and 120 degrees make six teeth.
                for (int i = 0; i < 3; i++)
                    Part(hub.transform, "Tooth", MeshShape.Cube, Vector3.Zero, new Vector3(0.95f, 0.06f, 0.14f), Danger, new Vector3(0f, i * 60f, 0f));
                Part(hub.transform, "Hub", MeshShape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.2f, 0.1f, 0.2f), DarkSteel);
            }
        }
        else
        {
            // A bed of spikes.
            int nx = Math.Max(2, (int)(w / 0.4f)), nz = Math.Max(2, (int)(l / 0.4f));
            for (int i = 0; i < nx; i++)
                for (int j = 0; j < nz; j++)
                {
                    // Each spike stands in the middle of its cell: the default 1.6 by 1.2 plate
                    // gets 4 by 3 spikes, with x at -0.6, -0.2, 0.2 and 0.6.
                    float x = -w / 2f + (i + 0.5f) * w / nx, z = -l / 2f + (j + 0.5f) * l / nz;
                    Part(t, "Spike", MeshShape.Cone, new Vector3(x, 0.28f, z), new Vector3(0.22f, 0.42f, 0.22f), Palette.Steel);
                }
        }
        Trigger(t, "Trigger", RunnerTriggers.Trap.tag, new Vector3(0f, LowTrigger / 2f, 0f), new Vector3(Inset(w), LowTrigger, Inset(l)));
    }
}
