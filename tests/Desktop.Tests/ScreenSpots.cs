using System.Numerics;
using Engine;
using Engine.UI;
using Game.Content;
using Game.Flow;

namespace Desktop.Tests;

/// <summary>
/// Where the main scene's buttons are drawn in a 540 × 960 window, read from the game's own layout on a
/// headless host, so that tests pressing them in the real window do not hard-code pixels.
/// </summary>
internal static class ScreenSpots
{
    public const int Width = 540, Height = 960;

    private static readonly Lazy<Dictionary<string, Vector2>> Spots = new(Measure);

    /// <summary>The centre of the named HUD object in window pixels.</summary>
    public static Vector2 Of(string name) =>
        Spots.Value.TryGetValue(name, out var at) ? at : throw new KeyNotFoundException($"no HUD object {name}; known: {string.Join(", ", Spots.Value.Keys)}");

    private static Dictionary<string, Vector2> Measure()
    {
        var dir = Crowdmerge.TempDir("spots");
        using var host = new EngineHost();
        host.Screen.width = Width;
        host.Screen.height = Height;
        var options = new GameOptions
        {
            dataDir = dir,
            assetsDir = Path.Combine(Path.GetDirectoryName(Crowdmerge.Binary)!, "assets"),
            firstScene = "Main",
        };
        GameBootstrap.Start(host, options);
        host.RunSeconds(2f);
        var form = SceneController.ins.formMain ?? throw new InvalidOperationException("the main scene has no HUD");
        var spots = new Dictionary<string, Vector2>();
        void Add(string name, GameObject? go)
        {
            var rt = go?.GetComponent<RectTransform>();
            if (rt != null) spots[name] = rt.GetScreenRect().center;
        }
        Add("Start", form.obj_btnStart);
        return spots;
    }
}
