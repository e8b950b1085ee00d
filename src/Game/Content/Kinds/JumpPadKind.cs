using System.Numerics;
using Engine;
using Game.Content.Levels;
using Game.Data;
using Game.Run;
using static Game.Content.LevelBuild.RoadObjects;
using static Game.Content.Shapes;
using Game.Run.RoadObjects;

namespace Game.Content.Kinds;

/// <summary>"Be_Nhay_Cao" (width, length): a jump pad whose trigger throws a runner up and down again.</summary>
public sealed class JumpPadKind : RoadKind
{
    private static readonly RunnerTrigger[] Triggers = { RunnerTriggers.JumpPad };

    public override string tag => LevelTags.JumpPad;
    public override IReadOnlyList<RunnerTrigger> triggers => Triggers;
    public override float DefaultWidth(float roadHalfWidth) => 2.0f;
    public override float defaultLength => 1.0f;

    /// <summary>
    /// A jump pad carries the crowd over the road right after it; a hazard there would be met by runners
    /// coming down onto it. Every hazard that starts after a pad must start beyond the point where the last
    /// runner to leave the pad (from its far edge) lands, at the crowd's real speed on this road, with room
    /// for a runner's body and a moment to steer. A ramp up counts: a runner in the air misses its trigger.
    /// </summary>
    public override void CheckLevel(LevelFile level, LevelRoute route, FaultReport faults)
    {
        var objs = level.objects;
        if (objs.Count > LevelValidator.MaxObjects) return;
        float speed = route.RunSpeed(LevelTags.CrowdSpeed);
        // A road of two waypoints is covered at once; its faults are the road's, not the jumps'.
        if (!float.IsFinite(speed)) return;
        for (int p = 0; p < objs.Count; p++)
        {
            var pad = objs[p];
            if (pad.tag != tag) continue;
            float landing = LevelValidator.LandingAt(pad, speed);
            for (int i = 0; i < objs.Count; i++)
            {
                var o = objs[i];
                if (RoadKinds.Of(o.tag) is not { hazard: true } kind) continue;
                float start = kind.HazardStart(o);
                if (start <= pad.at || start >= landing + LevelValidator.LandingClearance) continue;
                if (faults.Report("a hazard where a jump lands"))
                    faults.Show(LevelValidator.Inv($"{LevelValidator.Who(i, o)}: lies where runners come down from the jump pad at {pad.at:0.##} (they land at {landing:0.#} at this road's speed of {speed:0.##}; start it at {landing + LevelValidator.LandingClearance:0.#} or later)"));
            }
        }
    }

    public override void Build(RoadBuild b, LevelObject o)
    {
        var root = Frame(b.parent, "Be_Nhay_Cao", b.path, Mid(o), o.side);
        var t = root.transform;
        float w = o.width, l = o.length;
        Part(t, "Base", MeshShape.Cube, new Vector3(0f, 0.06f, 0f), new Vector3(w + 0.1f, 0.12f, l + 0.1f), Black, shadow: false);
        int stripes = 6;
        for (int i = 0; i < stripes; i++)
        {
            float z = -l / 2f + (i + 0.5f) * l / stripes;
            Part(t, "Stripe", MeshShape.Cube, new Vector3(0f, 0.13f, z), new Vector3(w, 0.04f, l / stripes * 0.55f), Yellow);
        }
        // An arrow painted forward.
        Part(t, "Arrow", MeshShape.Cone, new Vector3(0f, 0.17f, 0.05f), new Vector3(0.7f, 0.4f, 0.04f), Color.white, new Vector3(90f, 0f, 0f), unlit: true);
        Trigger(t, "Trigger", RunnerTriggers.JumpPad.tag, new Vector3(0f, LowTrigger / 2f, 0f), new Vector3(w, LowTrigger, l));
    }
}
