using Engine;

namespace Game.Content.Effects;

/// <summary>One-shot particle bursts, the building block of the game's short effects.</summary>
public static class Bursts
{
    /// <summary>
    /// A burst of <paramref name="count"/> particles on its own child object, so several bursts of one
    /// effect can differ in shape. Each shrinks or swells to <paramref name="endSize"/> times its start
    /// size; moving ones fall a little unless <paramref name="gravity"/> says otherwise. A pooled effect
    /// plays it when it is handed out, a throwaway one (<paramref name="playOnAwake"/>) as it appears.
    /// </summary>
    public static ParticleSystem OneShot(GameObject root, string name, int count, float speed, float life, float size, Color start, Color end,
        float endSize = 0.2f, float radius = 0.05f, float? gravity = null, bool playOnAwake = false)
    {
        var go = root.Host.CreateObject(name, root.transform);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = playOnAwake;
        ps.looping = false;
        ps.duration = life;
        ps.emissionRate = 0f;
        ps.burstCount = count;
        ps.burstTime = 0f;
        ps.startLifetime = life;
        ps.startSpeed = speed;
        ps.startSize = size;
        ps.endSize = size * endSize;
        ps.startColor = start;
        ps.endColor = end;
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = radius;
        ps.gravityModifier = gravity ?? (speed > 0 ? 0.4f : 0f);
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.maxParticles = count;
        return ps;
    }
}
