/*
 * Lays the ground under a level and scatters props, colour patches, clouds and, for the lava look,
 * glowing pools over it. Build creates one seeded random generator and passes it through Clouds
 * and Prop, so the layout depends on the exact order and number of draws: one extra draw moves
 * everything placed after it. Prop draws differently by theme, so the same level number under
 * another theme also gets another layout. LevelBuilder marks the result static afterwards, so
 * nothing made here may move.
 */
using System.Numerics;
using Engine;
using static Game.Content.Shapes;
using Game.Data;

namespace Game.Content.LevelBuild;

/// <summary>
/// The ground far below the road and what stands on it beside the road, by theme: trees, pines, cacti,
/// rocks, lava pools or lamps. Placed from a seed of the level number, so a level always looks the same.
/// </summary>
public static class LevelScenery
{
    public static void Build(Transform parent, LevelFile file, RoadPath path, LevelLook look)
    {
        float ground = -LevelBuilder.GroundDepth;
        var end = file.arena.origin.ToVector3();
        var centre = (path.Position(0f) + end) * 0.5f;
        // With the arena 100 away from the start, span is 220 and the ground is scaled to 300,
        // centred between the two.
        float span = Vector3.Distance(path.Position(0f), end) + 120f;
        Part(parent, "Ground", MeshShape.Plane, new Vector3(centre.X, ground, centre.Z), new Vector3(span + 80f, 1f, span + 80f), look.ground);

        var rng = new Random(file.level * 7919 + 17);
        float keepClear = path.HalfWidth + 2.5f;
        // This counts tries, not props: a path of 200 gives about 180, and a rejected spot is not
        // replaced.
        int count = (int)(path.Length * 0.9f);
        for (int i = 0; i < count; i++)
        {
            float at = (float)rng.NextDouble() * (path.Length + 20f) - 10f;
            float side = (2.5f + (float)rng.NextDouble() * 16f) * (rng.Next(2) == 0 ? -1f : 1f);
            // The draw reaches 10 past either end and is clamped here, so those props gather
            // beside the first and last points. Adding the signed half width makes side count from
            // the road's edge: with a half width of 3, a side of -4 becomes -7.
            var p = path.Place(Math.Clamp(at, 0f, path.Length), path.HalfWidth * MathF.Sign(side) + side);
            if (TooClose(path, p, keepClear)) continue;
            // Heights are zeroed so that only the flat distance to the arena's origin counts.
            if (Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(end.X, 0f, end.Z)) < 14f) continue;
            var at3 = new Vector3(p.X, ground, p.Z);
            float s = 0.7f + (float)rng.NextDouble() * 0.8f;
            Prop(parent, look, at3, s, rng);
        }
        // Patches of a second green (or sand, or snow) break up the flat ground.
        var patch = Color.Lerp(look.ground, look.foliage, 0.3f);
        // Patches skip the TooClose test because they lie flat on the ground, well below the road,
        // and may pass under it.
        for (int i = 0; i < 40; i++)
        {
            float at = (float)rng.NextDouble() * (path.Length + 40f) - 20f;
            float side = (5f + (float)rng.NextDouble() * 30f) * (rng.Next(2) == 0 ? -1f : 1f);
            var p = path.Place(Math.Clamp(at, 0f, path.Length), side);
            float r = 3f + (float)rng.NextDouble() * 6f;
            Part(parent, "Patch", MeshShape.Cylinder, new Vector3(p.X, ground + 0.01f, p.Z), new Vector3(r, 0.02f, r * (0.6f + (float)rng.NextDouble() * 0.6f)), patch);
        }
        Clouds(parent, path, rng, look);
        if (look.scenery == "lava")
        {
            for (int i = 0; i < 14; i++)
            {
                float at = (float)rng.NextDouble() * path.Length;
                float side = (6f + (float)rng.NextDouble() * 14f) * (rng.Next(2) == 0 ? -1f : 1f);
                var p = path.Place(at, side);
                float r = 2f + (float)rng.NextDouble() * 4f;
                // Pools sit at 0.02 above the ground and patches at 0.01, so a pool stays visible
                // where it overlaps a patch.
                Part(parent, "Lava", MeshShape.Cylinder, new Vector3(p.X, ground + 0.02f, p.Z), new Vector3(r, 0.04f, r * 0.8f), look.foliage, unlit: true);
            }
        }
    }

    /// <summary>Soft clouds low over the horizon all round the level, where the portrait view sees the sky.</summary>
    private static void Clouds(Transform parent, RoadPath path, Random rng, LevelLook look)
    {
        var white = Color.Lerp(Color.white, look.sky, 0.15f);
        var centre = path.Position(path.Length * 0.5f);
        for (int i = 0; i < 28; i++)
        {
            float angle = (float)(rng.NextDouble() * Math.PI * 2.0);
            float dist = 170f + (float)rng.NextDouble() * 90f;
            var p = centre + new Vector3(MathF.Sin(angle) * dist, 6f + (float)rng.NextDouble() * 16f, MathF.Cos(angle) * dist);
            // The cloud is turned by its own bearing, which sets its row of puffs across the view
            // from the middle of the path rather than end-on.
            var cloud = Node(parent, "Cloud", p, new Vector3(0f, angle * 180f / MathF.PI, 0f)).transform;
            int puffs = 3 + rng.Next(3);
            for (int k = 0; k < puffs; k++)
            {
                float s = 7f + (float)rng.NextDouble() * 6f;
                // Puffs are 6 apart but 9.8 to 18.2 wide, so they merge into one cloud; three of
                // them stand at -9, -3 and 3.
                Part(cloud, "Puff", MeshShape.Sphere, new Vector3((k - puffs / 2f) * 6f, (float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 4f),
                    new Vector3(s * 1.4f, s * 0.75f, s), white, unlit: true);
            }
        }
    }

    private static bool TooClose(RoadPath path, Vector3 p, float clear)
    {
        // Sample the path coarsely: the props only need to stay off the road.
        for (float a = 0f; a <= path.Length; a += 2f)
        {
            // Steps of 2 leave a spot at most about 1 along the path from a sample, which hardly
            // matters: with a clearance of 5.5, a spot midway between samples is still caught up
            // to about 5.4 from the line.
            var q = path.Position(a);
            float dx = q.X - p.X, dz = q.Z - p.Z;
            if (dx * dx + dz * dz < clear * clear) return true;
        }
        return false;
    }

    /// <summary>
    /// The position is on the ground and the heights of the parts grow with s, so a prop of any
    /// size keeps its foot there.
    /// </summary>
    private static void Prop(Transform parent, LevelLook look, Vector3 at, float s, Random rng)
    {
        var root = Node(parent, "Prop", at, new Vector3(0f, (float)rng.NextDouble() * 360f, 0f)).transform;
        switch (look.scenery)
        {
            case "pines":
                Part(root, "Trunk", MeshShape.Cylinder, new Vector3(0f, 0.6f * s, 0f), new Vector3(0.35f * s, 1.2f * s, 0.35f * s), look.trunk);
                // The cones narrow from 2.2 to 1.65 to 1.1 and rise by 0.9, less than their height
                // of 1.5, so they overlap into one tree.
                for (int k = 0; k < 3; k++)
                    Part(root, "Needles", MeshShape.Cone, new Vector3(0f, (1.3f + k * 0.9f) * s, 0f), new Vector3((2.2f - k * 0.55f) * s, 1.5f * s, (2.2f - k * 0.55f) * s), k == 2 ? look.foliage2 : look.foliage);
                break;
            case "cacti":
                // One desert prop in three becomes a rock, so the "rocks" case has to stay when
                // cacti are changed.
                if (rng.Next(3) == 0) goto case "rocks";
                Part(root, "Stem", MeshShape.Capsule, new Vector3(0f, 1.2f * s, 0f), new Vector3(0.6f * s, 1.2f * s, 0.6f * s), look.foliage);
                Part(root, "ArmL", MeshShape.Capsule, new Vector3(-0.5f * s, 1.4f * s, 0f), new Vector3(0.35f * s, 0.5f * s, 0.35f * s), look.foliage2);
                Part(root, "ArmR", MeshShape.Capsule, new Vector3(0.5f * s, 1.1f * s, 0f), new Vector3(0.35f * s, 0.4f * s, 0.35f * s), look.foliage2);
                break;
            case "rocks":
            case "lava":
                Part(root, "Rock", MeshShape.Sphere, new Vector3(0f, 0.5f * s, 0f), new Vector3(2.4f * s, 1.6f * s, 1.9f * s), look.rock);
                if (rng.Next(2) == 0)
                    Part(root, "Spire", MeshShape.Cone, new Vector3(0.8f * s, 1.6f * s, 0f), new Vector3(1.3f * s, 3.4f * s, 1.3f * s), look.rock);
                break;
            case "lamps":
                // About half the props of the lamp theme are ordinary trees, drawn by the default
                // case.
                if (rng.Next(2) == 0) goto default;
                Part(root, "Pole", MeshShape.Cylinder, new Vector3(0f, 2.2f * s, 0f), new Vector3(0.15f, 4.4f * s, 0.15f), Color.Rgb(60, 64, 80));
                Part(root, "Light", MeshShape.Sphere, new Vector3(0f, 4.5f * s, 0f), new Vector3(0.6f * s), look.foliage2, unlit: true);
                break;
            default:
                Part(root, "Trunk", MeshShape.Cylinder, new Vector3(0f, 0.9f * s, 0f), new Vector3(0.45f * s, 1.8f * s, 0.45f * s), look.trunk);
                Part(root, "Crown", MeshShape.Sphere, new Vector3(0f, 2.4f * s, 0f), new Vector3(2.4f * s), look.foliage);
                Part(root, "Crown2", MeshShape.Sphere, new Vector3(0.5f * s, 3.1f * s, 0.2f * s), new Vector3(1.5f * s), look.foliage2);
                break;
        }
    }
}
