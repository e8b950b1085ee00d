using System.Numerics;
using Engine;
using Engine.Tweens;
using Game.Content.Effects;
using Game.Core;

namespace Game.Content.LevelBuild;

/// <summary>Effects the road objects make themselves (the pooled ones are in the effect templates).</summary>
public static class RoadEffects
{
    private static Template? _explosion;
    // The blast's sparks and smoke billow out from a wide core.
    private const float Swell = 1.6f, Spread = 0.2f;

    /// <summary>A charge going off: a fireball that swells and fades, flying sparks and smoke; gone after 1.5 s.</summary>
    public static Template Explosion => _explosion ??= new Template("TNT_Explode", root =>
    {
        var ball = Shapes.Part(root.transform, "Fireball", MeshShape.Sphere, Vector3.Zero, new Vector3(0.6f), Color.Rgb(255, 170, 40, 230), unlit: true);
        root.AddComponent<Fireball>().ball = ball;
        Bursts.OneShot(root, "Sparks", 26, 7f, 0.7f, 0.22f, Color.Rgb(255, 220, 90), Color.Rgb(255, 80, 20, 0), Swell, Spread, 0.8f, playOnAwake: true);
        Bursts.OneShot(root, "Smoke", 14, 2.2f, 1.2f, 0.9f, Color.Rgb(80, 70, 70, 200), Color.Rgb(40, 40, 40, 0), Swell, Spread, -0.1f, playOnAwake: true);
        root.AddComponent<DestroyObj>().lifeTime = 1.5f;
    });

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
