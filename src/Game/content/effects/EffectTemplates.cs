using System.Globalization;
using System.Numerics;
using Engine;
using Game.Content.Soldiers;
using Game.Content.UI;
using Game.Core;

namespace Game.Content.Effects;

/// <summary>
/// The pooled effect templates: a projectile for each ranged level (what it looks like follows the
/// soldier catalogue), three hit sparks, the puff of a runner lost on the road, the key pick-up and the
/// merge flash. Each carries an <see cref="FxOnSpawn"/> that plays its particle systems when handed out.
/// One-shot effects go back to their pool by themselves after a second or so.
/// </summary>
public static class EffectTemplates
{
    /// <summary>What each ranged level shoots when the catalogue does not say.</summary>
    private static readonly string[] DefaultProjectiles =
        { "stone", "arrow", "arrow", "bolt", "javelin", "orb", "fireball", "cannonball", "lightning" };

    /// <summary>
    /// Level 3 gives "Range_Lv3". Projectile names its template with this, so code asking for a
    /// projectile should build the tag here too. The level is not clamped, unlike the default look.
    /// </summary>
    public static string RangeTag(int level) => "Range_Lv" + level.ToString(CultureInfo.InvariantCulture);
    public static string HitTag(int n) => "Hit_" + n.ToString(CultureInfo.InvariantCulture);
    public const string DieOnRoad = "DieOnRoad";
    public const string CollectKeyFX = "CollectKeyFX";
    public const string Merge = "Merge";

    /// <summary>The projectile kind of a ranged level: the catalogue's, else the default.</summary>
    public static string ProjectileOf(int level)
    {
        // A missing entry and an empty projectile name both fall through to the default. A name
        // that is present is returned unchecked, and BuildProjectile draws one it does not know as
        // a stone.
        var stats = SoldierDataSource.catalogue.Get(SoldierType.Range, level);
        if (stats != null && stats.projectile.Length > 0) return stats.projectile;
        // Levels start at 1 and the array at 0. Level 3 reads index 2, "arrow"; level 0 is raised
        // to 1, "stone"; level 12 is lowered to 9, "lightning".
        return DefaultProjectiles[Math.Clamp(level, 1, DefaultProjectiles.Length) - 1];
    }

    /// <summary>The projectile of ranged <paramref name="level"/>; it flies along its +Z axis.</summary>
    public static Template Projectile(int level)
    {
        // The kind is settled here and captured by the callback, so a later change in the
        // catalogue does not alter a template already made.
        string kind = ProjectileOf(level);
        return new Template(RangeTag(level), root => BuildProjectile(root, kind));
    }

    /// <summary>Hit spark 1, 2 or 3.</summary>
    public static Template Hit(int n) => new(HitTag(n), root =>
    {
        // Any number other than 1 or 2 gets the third look, yet keeps its own number in the tag.
        switch (n)
        {
            case 1:
                Finish(root, 0.8f, Bursts.OneShot(root, "Sparks", 14, 4f, 0.3f, 0.16f, Color.Rgb(255, 240, 160), Color.Rgb(255, 140, 40).WithAlpha(0)));
                break;
            case 2:
                // The life time has to outlast the longest burst, here 0.35 s within 0.8 s, or the
                // effect would be taken back while particles still show. The flash is one particle
                // with speed 0, for which OneShot also picks zero gravity, so it shrinks on the
                // spot.
                Finish(root, 0.8f,
                    Bursts.OneShot(root, "Sparks", 10, 3f, 0.35f, 0.2f, Color.Rgb(255, 90, 60), Color.Rgb(120, 20, 20).WithAlpha(0)),
                    Bursts.OneShot(root, "Flash", 1, 0f, 0.15f, 0.6f, Color.Rgb(255, 255, 230), Color.Rgb(255, 200, 120).WithAlpha(0)));
                break;
            default:
                Finish(root, 0.9f,
                    Bursts.OneShot(root, "Stars", 8, 5f, 0.25f, 0.12f, Color.white, Color.Rgb(255, 230, 90).WithAlpha(0)),
                    Bursts.OneShot(root, "Dust", 6, 1.2f, 0.5f, 0.25f, Color.Rgb(210, 200, 180, 200), Color.Rgb(160, 150, 130, 0)));
                break;
        }
    });

    /// <summary>A puff of smoke where a runner vanished.</summary>
    public static Template DieOnRoadFx() => new(DieOnRoad, root =>
    {
        // A red flash where the runner stood, a puff of smoke that stands out against the grey road, and
        // bits of its blue kit flying off: a loss reads at a glance in a running crowd.
        var flash = Bursts.OneShot(root, "Flash", 1, 0f, 0.3f, 0.9f, Color.Rgb(255, 70, 60, 230), Color.Rgb(255, 140, 60, 0));
        flash.endSize = 1.6f;
        var smoke = Bursts.OneShot(root, "Smoke", 18, 2.2f, 0.8f, 0.5f, Color.Rgb(250, 250, 255, 240), Color.Rgb(200, 200, 210, 0));
        smoke.endSize = 1.0f;
        smoke.gravityModifier = -0.15f;
        Finish(root, 1.2f, flash, smoke, Bursts.OneShot(root, "Bits", 10, 4f, 0.5f, 0.14f, Color.Rgb(90, 150, 255), Color.Rgb(40, 80, 200, 0)));
    });

    /// <summary>Golden sparkles rising from a picked-up key.</summary>
    public static Template CollectKeyFx() => new(CollectKeyFX, root =>
    {
        var rise = Bursts.OneShot(root, "Sparkles", 20, 3f, 0.8f, 0.14f, Color.Rgb(255, 230, 80), Color.Rgb(255, 255, 200, 0));
        // Replaces the sphere that OneShot sets, which would throw the sparkles in all directions.
        rise.shape = ParticleShape.Cone;
        rise.coneAngle = 30f;
        rise.shapeRadius = 0.3f;
        Finish(root, 1.2f, rise, Bursts.OneShot(root, "Glow", 1, 0f, 0.35f, 1.2f, Color.Rgb(255, 240, 150, 200), Color.Rgb(255, 200, 60, 0)));
    });

    /// <summary>The flash and ring of sparks of two soldiers merging into one.</summary>
    public static Template MergeFx() => new(Merge, root =>
    {
        var ring = Bursts.OneShot(root, "Ring", 28, 4f, 0.6f, 0.18f, Color.Rgb(120, 220, 255), Color.Rgb(200, 120, 255, 0));
        ring.shape = ParticleShape.Cone;
        // At 85 degrees the cone is almost flat, so the sparks spread outwards as a ring; the 15
        // degree cone below keeps its sparks in a narrow column.
        ring.coneAngle = 85f;
        ring.shapeRadius = 0.2f;
        var up = Bursts.OneShot(root, "Rise", 16, 2.5f, 0.9f, 0.16f, Color.Rgb(255, 255, 255), Color.Rgb(255, 230, 120, 0));
        up.shape = ParticleShape.Cone;
        up.coneAngle = 15f;
        up.shapeRadius = 0.4f;
        Finish(root, 1.4f, ring, up, Bursts.OneShot(root, "Flash", 1, 0f, 0.3f, 1.6f, Color.Rgb(255, 255, 255, 220), Color.Rgb(150, 220, 255, 0)));
    });

    private static void BuildProjectile(GameObject root, string kind)
    {
        var alongZ = new Vector3(90, 0, 0);
        ParticleSystem trail;
        switch (kind)
        {
            case "arrow":
                Shapes.Part(root.transform, "Shaft", MeshShape.Cube, Vector3.Zero, new Vector3(0.025f, 0.025f, 0.5f), Palette.Wood);
                Shapes.Part(root.transform, "Tip", MeshShape.Cone, new Vector3(0, 0, 0.28f), new Vector3(0.06f, 0.1f, 0.06f), Palette.Steel, alongZ);
                trail = Trail(root, 12f, 0.2f, 0.05f, Color.Rgb(255, 255, 255, 140));
                break;
            case "bolt":
                Shapes.Part(root.transform, "Shaft", MeshShape.Cube, Vector3.Zero, new Vector3(0.04f, 0.04f, 0.32f), SoldierLook.Iron);
                Shapes.Part(root.transform, "Tip", MeshShape.Cone, new Vector3(0, 0, 0.19f), new Vector3(0.08f, 0.1f, 0.08f), Palette.Steel, alongZ);
                trail = Trail(root, 14f, 0.2f, 0.06f, Color.Rgb(230, 230, 255, 150));
                break;
            case "javelin":
                Shapes.Part(root.transform, "Shaft", MeshShape.Cylinder, Vector3.Zero, new Vector3(0.035f, 0.8f, 0.035f), Palette.Wood, alongZ);
                Shapes.Part(root.transform, "Tip", MeshShape.Cone, new Vector3(0, 0, 0.46f), new Vector3(0.07f, 0.14f, 0.07f), Palette.Steel, alongZ);
                trail = Trail(root, 10f, 0.25f, 0.07f, Color.Rgb(255, 255, 255, 120));
                break;
            case "orb":
                Shapes.Part(root.transform, "Orb", MeshShape.Sphere, Vector3.Zero, new Vector3(0.22f), Color.Rgb(180, 110, 255)).unlit = true;
                trail = Trail(root, 30f, 0.35f, 0.14f, Color.Rgb(200, 150, 255, 200));
                break;
            case "fireball":
                Shapes.Part(root.transform, "Core", MeshShape.Sphere, Vector3.Zero, new Vector3(0.28f), Color.Rgb(255, 150, 40)).unlit = true;
                trail = Trail(root, 45f, 0.4f, 0.2f, Color.Rgb(255, 200, 60, 230));
                trail.endColor = Color.Rgb(200, 40, 20, 0);
                break;
            case "cannonball":
                Shapes.Part(root.transform, "Ball", MeshShape.Sphere, Vector3.Zero, new Vector3(0.24f), Color.Rgb(40, 40, 46));
                trail = Trail(root, 25f, 0.6f, 0.16f, Color.Rgb(200, 200, 200, 160));
                trail.endSize = 0.4f;
                break;
            case "lightning":
                Shapes.Part(root.transform, "Bolt", MeshShape.Sphere, Vector3.Zero, new Vector3(0.12f, 0.12f, 0.7f), Color.Rgb(150, 235, 255)).unlit = true;
                trail = Trail(root, 50f, 0.25f, 0.1f, Color.Rgb(180, 240, 255, 230));
                trail.startSpeed = 1.5f;
                trail.shape = ParticleShape.Sphere;
                break;
            default: // stone
                Shapes.Part(root.transform, "Stone", MeshShape.Sphere, Vector3.Zero, new Vector3(0.13f, 0.11f, 0.12f), Color.Rgb(130, 125, 118));
                trail = Trail(root, 10f, 0.25f, 0.06f, Color.Rgb(200, 190, 170, 120));
                break;
        }
        // Drawn larger than life, with a denser and stronger trail: at phone size a true-to-scale arrow is a
        // few pixels and its flight is lost against the arena.
        root.transform.localScale = new Vector3(ProjectileLook);
        trail.startSize *= ProjectileLook;
        trail.endSize *= ProjectileLook;
        trail.emissionRate *= 1.5f;
        trail.maxParticles = Math.Max(trail.maxParticles, (int)MathF.Ceiling(trail.emissionRate * trail.startLifetime) + 4);
        trail.startColor = trail.startColor.WithAlpha(MathF.Min(1f, trail.startColor.a * 1.6f));
        root.AddComponent<FxOnSpawn>().fxs = new[] { trail };
    }

    /// <summary>How much larger than life projectiles and their trails are drawn.</summary>
    public const float ProjectileLook = 1.8f;

    /// <summary>A steady trail left behind in the world as the projectile flies.</summary>
    private static ParticleSystem Trail(GameObject root, float rate, float life, float size, Color color)
    {
        // Sits on the root itself, not on a child as the bursts do, so it emits from wherever the
        // projectile is.
        var ps = root.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.looping = true;
        ps.duration = 1f;
        ps.emissionRate = rate;
        ps.startLifetime = life;
        ps.startSpeed = 0.2f;
        ps.startSize = size;
        ps.endSize = size * 0.3f;
        ps.startColor = color;
        ps.endColor = color.WithAlpha(0f);
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.03f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        // Rate times life is the number of particles alive at once; four spare ones and a floor of
        // 8 keep the trail from thinning out. Lightning: 50 * 0.25 = 12.5, rounded up to 13, gives
        // 17. Arrow: 12 * 0.2 = 2.4 gives 3 + 4 = 7, raised to 8.
        ps.maxParticles = Math.Max(8, (int)MathF.Ceiling(rate * life) + 4);
        return ps;
    }

    /// <summary>
    /// Call it once per root, after all bursts are made: a system left out of the list is not
    /// started, since OneShot turns playOnAwake off by default.
    /// </summary>
    private static void Finish(GameObject root, float lifeTime, params ParticleSystem[] fxs)
    {
        var fx = root.AddComponent<FxOnSpawn>();
        fx.fxs = fxs;
        fx.untimedLifeTime = lifeTime;
    }
}
