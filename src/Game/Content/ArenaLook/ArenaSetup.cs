using System.Numerics;
using Engine;
using Game.ArenaGrid;
using Game.Content.Soldiers;
using Game.Run;
using Game.Content.LevelBuild;
using Game.Run.Soldiers;

namespace Game.Content.ArenaLook;

/// <summary>
/// Turns the arena site a level builds at the end of its road into the working arena: the
/// <see cref="Arena"/> with its cell anchors and standing height, the markers of every cell, the
/// floor that carried soldiers follow, the level's enemies, and the developer keys. Runs inside the
/// level's build, so the arena wakes up with the level and restores the saved grid when it starts.
/// </summary>
public static class ArenaSetup
{
    /// <summary>How far the floor the drag follows reaches out from the arena's centre, either way.</summary>
    public const float DragSurfaceHalf = 30f;

    /// <summary>Makes <paramref name="site"/>'s object the level's arena and returns it.</summary>
    public static Arena Attach(ArenaSite site)
    {
        var root = site.gameObject;
        var arena = root.AddComponent<Arena>();
        arena.arenaController = root.AddComponent<ArenaController>();
        // The anchors already carry the level's own lift; soldiers stand with their feet on the tile.
        arena.heightAdd = SoldierTemplates.OriginHeight + CellMarkers.Lift - 0.02f;
        for (int x = 0; x < Arena.Width; x++)
            for (int y = 0; y < Arena.Height; y++)
            {
                var anchor = site.AnchorOf(x, y);
                arena.matrixPos[x, y] = anchor;
                if (anchor != null) CellMarkers.Add(anchor);
            }
        DragSurface(root.transform);
        if (site.data != null) Enemies(arena, site.enemyRoot ?? root.transform, site.data);
        root.AddComponent<ArenaDevKeys>();
        if (Player.Exists) Player.ins.setupBattle = arena.SetupBattle;
        arena.showPopupNewCharacter = (type, level) => { if (Game.Flow.SceneController.Exists) Game.Flow.SceneController.ins.ShowPopupNewCharacter(type, level); };
        return arena;
    }

    /// <summary>A wide thin box on layer 9 whose top is the arena's floor, for ray casts only.</summary>
    private static void DragSurface(Transform arena)
    {
        var go = arena.gameObject.Host.CreateObject("DragSurface", arena);
        ArenaLayers.Register(go.Host.Physics, go.Host.Log);
        go.layer = ArenaLayers.Ground;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2f * DragSurfaceHalf, 0.1f, 2f * DragSurfaceHalf);
        box.center = new Vector3(0f, -0.05f, 0f);
    }

    /// <summary>The level's enemies, standing on the field facing the player's grid.</summary>
    private static void Enemies(Arena arena, Transform parent, Game.Data.LevelArena data)
    {
        var log = parent.gameObject.Host.Log;
        foreach (var e in data.enemies)
        {
            var template = SoldierTemplates.Get(e.SoldierKind(), e.level, enemy: true);
            if (template == null)
            {
                log.Error("ArenaSetup: no enemy template for " + e.type + " level " + e.level);
                continue;
            }
            var go = parent.gameObject.Host.Instantiate(template, parent);
            go.transform.localPosition = e.pos.ToVector3() + new Vector3(0f, arena.heightAdd, 0f);
            go.transform.localRotation = Quat.Euler(0f, 180f, 0f);
            var s = go.GetComponent<SoldierBase>();
            if (s != null) arena.AddEnemy(s);
        }
    }
}
