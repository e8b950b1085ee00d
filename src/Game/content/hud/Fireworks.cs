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
        Color.Rgb(255, 210, 60), Color.Rgb(255, 90, 120), Color.Rgb(90, 200, 255), Color.Rgb(140, 255, 120), Color.Rgb(220, 130, 255),
    };

    public static FxOnSpawn[] Build(Transform camera)
    {
        return new[] { One(camera, "Firework_L", new Vector3(-2.6f, 2.4f, 9f), 0), One(camera, "Firework_R", new Vector3(2.6f, 2.9f, 9.5f), 2) };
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
            var ps = Bursts.OneShot(go, "Burst" + i, 36, 3.2f, 1.1f, 0.16f, c, c.WithAlpha(0f), endSize: 0.3f, radius: 0.05f, gravity: 0.35f);
            ps.transform.localPosition = new Vector3((i - 1) * 0.9f, (i % 2) * 0.7f, 0f);
            ps.looping = true;
            ps.duration = 1.3f + 0.2f * i;
            ps.burstTime = 0.35f * i;
            ps.maxParticles = 40;
            bursts.Add(ps);
        }
        var flash = Bursts.OneShot(go, "Flash", 1, 0f, 0.3f, 1.2f, Color.Rgb(255, 255, 230, 220), Color.Rgb(255, 220, 150, 0));
        flash.looping = true;
        flash.duration = 1.3f;
        bursts.Add(flash);
        var fx = go.AddComponent<FxOnSpawn>();
        fx.fxs = bursts.ToArray();
        go.SetActive(false);
        return fx;
    }
}
