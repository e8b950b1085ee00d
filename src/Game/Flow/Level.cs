using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Data;
using Game.Run;
using Game.Run.Soldiers;

namespace Game.Flow;

/// <summary>
/// The root of a level made from the catalogue: its roads in running order, the arena at the road's end,
/// and the start of the road where the crowd is placed.
/// </summary>
public sealed class Level : Behaviour
{
    public int level;
    public List<Road> roads = new();
    /// <summary>The arena object at the end of the road (its 15 cell anchors are children of it).</summary>
    public Transform? arena;
    /// <summary>How many level-1 melee runners the crowd starts with.</summary>
    public int crowdStart = 5;
    /// <summary>The level file the level was made from.</summary>
    public LevelFile? file;
    /// <summary>Where the crowd stands before the run, and its heading (degrees about the vertical).</summary>
    public Vector3 startPosition;
    public float startYaw;
    /// <summary>The sky of the level's theme, given to the main camera when the crowd is placed.</summary>
    public Color sky = Color.Rgb(120, 196, 250);

    /// <summary>Authoring step: the number after the first '_' of the object's name ("Level_12" gives 12).</summary>
    public void SetLevelID()
    {
        var parts = gameObject.name.Split('_');
        if (parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) level = n;
        else Host.Log.Error("SetLevelID: no level number in '" + gameObject.name + "'");
    }

    /// <summary>
    /// Puts the crowd at the start of the road facing along it, with <see cref="crowdStart"/> runners on the
    /// spots nearest the crowd's centre, and brings the following camera behind it.
    /// </summary>
    public void PlaceCrowd(Player player)
    {
        var pt = player.transform;
        pt.position = startPosition;
        pt.eulerAngles = new Vector3(0f, startYaw, 0f);
        var container = player.containerArmy;
        container.localPosition = Vector3.Zero;
        for (int i = 0; i < player.soldiers.Count; i++)
            if (Alive(player.soldiers[i])) Destroy(player.soldiers[i].gameObject);
        player.soldiers.Clear();
        player.baseSoldiers.Clear();

        var template = player.RunnerTemplate();
        if (template != null)
        {
            var spots = CrowdSpots(crowdStart, player.radius);
            for (int i = 0; i < spots.Count; i++)
            {
                var go = Instantiate(template, container);
                go.transform.localPosition = spots[i];
                var s = go.GetComponent<Soldier>();
                if (s == null)
                {
                    // Not a runner: it must not stand in the crowd's container uncounted.
                    Destroy(go);
                    continue;
                }
                s.isCapture = true;
                player.JoinCrowdLayer(go);
                player.soldiers.Add(s);
                player.baseSoldiers.Add(s);
            }
        }
        player.SortBaseSoldiersX();
        player.UpdateAmountSoldier();
        player.PrepareSpawns(transform);
        var cam = Host.MainCamera;
        if (cam != null) cam.backgroundColor = sky;
        if (CameraFollow.Exists)
        {
            CameraFollow.ins.posYCenter = 0f;
            CameraFollow.ins.SnapToCrowd();
            CameraFollow.ins.GetComponent<CameraAim>()?.Snap(player);
        }
    }

    /// <summary>
    /// The first <paramref name="count"/> spots of the crowd's grid (one <paramref name="spacing"/> apart),
    /// nearest the centre first, so the crowd stands centred on its container.
    /// </summary>
    public static List<Vector3> CrowdSpots(int count, float spacing)
    {
        var spots = new List<Vector3>(count);
        if (count <= 0) return spots;
        int reach = 1;
        while ((2 * reach + 1) * (2 * reach + 1) < count) reach++;
        var cells = new List<(int a, int b)>();
        for (int a = -reach; a <= reach; a++)
            for (int b = -reach; b <= reach; b++)
                cells.Add((a, b));
        // Nearest first; among equals, front before back and left before right, so the order is fixed.
        cells.Sort((p, q) =>
        {
            int dp = p.a * p.a + p.b * p.b, dq = q.a * q.a + q.b * q.b;
            if (dp != dq) return dp.CompareTo(dq);
            if (p.b != q.b) return q.b.CompareTo(p.b);
            return p.a.CompareTo(q.a);
        });
        for (int i = 0; i < count; i++)
            spots.Add(new Vector3(cells[i].a * spacing, SoldierHeight, cells[i].b * spacing));
        return spots;
    }

    /// <summary>Height above the road at which the crowd carries its runners.</summary>
    public const float SoldierHeight = 0.62f;
}
