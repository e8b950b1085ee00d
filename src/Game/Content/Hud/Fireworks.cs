using System.Numerics;
using Engine;
using Game.Content.Effects;
using Game.Core;

namespace Game.Content.Hud;

/// <summary>
/// The victory fireworks: two rockets' worth of bursts that keep popping in turn, held in front of the
/// camera to the left and the right so they frame whatever the camera shows.
/// </summary>
public static class Fireworks
{
    private static readonly Color[] Colours =
    {
        Color.Rgb(255, 200, 0), Color.Rgb(255, 40, 90), Color.Rgb(0, 190, 255), Color.Rgb(90, 255, 60), Color.Rgb(200, 70, 255),
    };

    public static FxOnSpawn[] Build(Transform camera)
    {
        return new[] { One(camera, "Firework_L", new Vector3(-2.1f, 1.9f, 7f), 0), One(camera, "Firework_R", new Vector3(2.2f, 2.5f, 7.5f), 2) };
    }

    // A burst that pops again every cycle, at its own moment of the cycle.
    private static void Repeat(ParticleSystem ps, Vector3 at, float duration, float delay, int max)
    {
        ps.transform.localPosition = at;
        ps.looping = true;
        ps.duration = duration;
        ps.burstTime = delay;
        ps.maxParticles = max;
    }

    private static FxOnSpawn One(Transform camera, string name, Vector3 local, int colour)
    {
        var go = camera.Host.CreateObject(name, camera);
        go.transform.localPosition = local;
        var bursts = new List<ParticleSystem>();
        // Three bursts a little apart in place and time, each in its own colour, repeating.
        for (int i = 0; i < 3; i++)
        {
            var c = Colours[(colour + i) % Colours.Length];
            var at = new Vector3((i - 1) * 1.1f, (i % 2) * 0.9f, 0f);
            float duration = 1.4f + 0.25f * i, delay = 0.4f * i;
            var sparks = Bursts.OneShot(go, "Sparks" + i, 90, 5f, 1.1f, 0.2f, c, Color.Lerp(c, Color.white, 0.5f).WithAlpha(0f), endSize: 0.15f, radius: 0.05f, gravity: 0.45f);
            Repeat(sparks, at, duration, delay, 92);
            var flash = Bursts.OneShot(go, "Flash" + i, 1, 0f, 0.25f, 1.1f, Color.Lerp(c, Color.white, 0.7f).WithAlpha(0.85f), c.WithAlpha(0f), endSize: 0.5f);
            Repeat(flash, at, duration, delay, 2);
            bursts.Add(sparks);
            bursts.Add(flash);
        }
        var fx = go.AddComponent<FxOnSpawn>();
        fx.fxs = bursts.ToArray();
        go.SetActive(false);
        return fx;
    }
}
