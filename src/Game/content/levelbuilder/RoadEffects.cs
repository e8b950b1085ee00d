using System.Numerics;
using Engine;
using Engine.Tweens;
using Game.Core;

namespace Game.Content;

/// <summary>Effects the road objects make themselves (the pooled ones are in the effect templates).</summary>
public static class RoadEffects
{
    private static Template? _explosion;

    /// <summary>A charge going off: a fireball that swells and fades, flying sparks and smoke; gone after 1.5 s.</summary>
    public static Template Explosion => _explosion ??= new Template("TNT_Explode", root =>
    {
        var ball = Shapes.Part(root.transform, "Fireball", MeshShape.Sphere, Vector3.Zero, new Vector3(0.6f), Color.Rgb(255, 170, 40, 230), unlit: true);
        root.AddComponent<Fireball>().ball = ball;
        Burst(root, "Sparks", 26, 7f, 0.7f, 0.22f, Color.Rgb(255, 220, 90), Color.Rgb(255, 80, 20, 0), 0.8f);
        Burst(root, "Smoke", 14, 2.2f, 1.2f, 0.9f, Color.Rgb(80, 70, 70, 200), Color.Rgb(40, 40, 40, 0), -0.1f);
        root.AddComponent<DestroyObj>().lifeTime = 1.5f;
    });

    private static void Burst(GameObject root, string name, int count, float speed, float life, float size, Color start, Color end, float gravity)
    {
        var go = root.Host.CreateObject(name, root.transform);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = true;
        ps.looping = false;
        ps.duration = life;
        ps.emissionRate = 0f;
        ps.burstCount = count;
        ps.startLifetime = life;
        ps.startSpeed = speed;
        ps.startSize = size;
        ps.endSize = size * 1.6f;
        ps.startColor = start;
        ps.endColor = end;
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.2f;
        ps.gravityModifier = gravity;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.maxParticles = count;
    }

    /// <summary>Swells the fireball and fades it out once, when the explosion appears.</summary>
    private sealed class Fireball : Behaviour
    {
        public MeshRenderer? ball;

        protected override void Start()
        {
            if (ball == null) return;
            var r = ball;
            r.transform.TweenScale(3.2f, 0.35f).SetEase(Ease.OutQuad);
            Host.Tweens.To(() => r.color.a, a => r.color = r.color.WithAlpha(a), 0f, 0.45f).SetDelay(0.15f).SetTarget(r.gameObject);
        }
    }
}
