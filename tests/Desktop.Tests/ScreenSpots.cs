using System.Numerics;
using Engine;
using Game.ArenaGrid;
using Game.Content;
using Game.Flow;
using Game.Platform;

namespace Desktop.Tests;

/// <summary>
/// Where the game's controls are drawn in a 540 × 960 window, read from the game itself: the autoplay
/// bot plays the first two levels (adverts included) on a headless host of that size, and every control
/// a press could reach is noted where it was last seen, with the close button of the advert card, the
/// new-soldier popup's button and the arena's cells. Tests that press them in the real window then need
/// no pixels written down.
/// </summary>
internal static class ScreenSpots
{
    public const int Width = 540, Height = 960;

    private static readonly Lazy<Dictionary<string, Vector2>> Spots = new(Measure);

    /// <summary>The centre of the named control in window pixels (a control's object name, "AdClose", "NewCharacterOk" or "Cell" with x and y for a press that picks the soldier there, "Floor" with x and y for where a drop lands on that cell, each followed by "@" and the level).</summary>
    public static Vector2 Of(string name) =>
        Spots.Value.TryGetValue(name, out var at) ? at : throw new KeyNotFoundException($"no control {name} was seen; seen: {string.Join(", ", Spots.Value.Keys)}");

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
            autoplay = true,
            autoplayAds = true,
            levels = 2,
        };
        GameBootstrap.Start(host, options);
        var spots = new Dictionary<string, Vector2>();
        var targets = new List<(Engine.UI.Selectable control, Vector2 at)>();
        void Note(string name, GameObject? go)
        {
            if (go != null && go.activeInHierarchy && go.GetComponent<Engine.UI.RectTransform>() is { } rt) spots[name] = rt.GetScreenRect().center;
        }
        for (int frame = 0; frame < 60 * 600 && !host.Application.quitRequested; frame++)
        {
            host.Tick();
            ScreenTargets.Find(host, targets);
            foreach (var (control, at) in targets) spots[control.gameObject.name] = at;
            if (host.FindObjectOfType<LocalAdClient>() is { btn_Close: { } close }) Note("AdClose", close.gameObject);
            if (SceneController.Exists && SceneController.ins.current_popupNewCharacter is { isShowing: true } fresh)
                Note("NewCharacterOk", FindDeep(fresh.transform, "Btn_Ok"));
            // The cells, where the camera looks while the fight button waits: for each soldier standing
            // in one, the first point from its head down where a press picks that soldier and no badge or
            // button is in the way (as the bot picks them).
            if (Arena.Exists && targets.Exists(t => t.control.gameObject.name == "Btn_Fight") && host.MainCamera is { } cam)
            {
                var mask = ArenaLayers.PickingMask(host.Physics);
                // Each level has an arena of its own.
                string lv = Game.Core.DataManager.ins.gameSave.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Where a drop lands is measured on the floor: the cell's anchor.
                for (int fx = 0; fx < Arena.Width; fx++)
                    for (int fy = 0; fy < Arena.Height; fy++)
                    {
                        var f = cam.WorldToScreenPoint(Arena.ins!.AnchorPosition(fx, fy));
                        spots[$"Floor{fx}{fy}@{lv}"] = new Vector2(f.X, f.Y);
                    }
                foreach (var soldier in Arena.ins!.soldiersInArena)
                {
                    if (!Engine.EngineObject.Alive(soldier) || spots.ContainsKey($"Cell{soldier.x}{soldier.y}@{lv}")) continue;
                    // Only once it stands on its cell, not while it walks there.
                    var anchor = Arena.ins.AnchorPosition(soldier.x, soldier.y);
                    var off = soldier.transform.position - anchor;
                    if (off.X * off.X + off.Z * off.Z > 0.04f) continue;
                    var top = soldier.transform.position + new Vector3(0, 1.6f, 0);
                    var bottom = soldier.transform.position - new Vector3(0, 0.4f, 0);
                    for (int k = 1; k <= 16; k++)
                    {
                        var w = cam.WorldToScreenPoint(Vector3.Lerp(top, bottom, k / 17f));
                        var p = new Vector2(w.X, w.Y);
                        if (host.UI.Raycast(p) != null) continue;
                        if (!host.Physics.Raycast(cam.ScreenPointToRay(p), out var hit, float.PositiveInfinity, mask)) continue;
                        if (hit.collider.gameObject.GetComponentInParent<Game.Run.SoldierBase>() != soldier) continue;
                        spots[$"Cell{soldier.x}{soldier.y}@{lv}"] = p;
                        break;
                    }
                }
            }
        }
        return spots;
    }

    private static GameObject? FindDeep(Transform t, string name)
    {
        if (t.gameObject.name == name) return t.gameObject;
        for (int i = 0; i < t.childCount; i++)
            if (FindDeep(t.GetChild(i), name) is { } found) return found;
        return null;
    }
}
