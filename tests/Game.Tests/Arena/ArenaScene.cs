using System.Numerics;
using Engine;
using Game.ArenaGrid;
using Game.Content;
using Game.Core;
using Game.Flow;
using Game.Run;
using Game.Run.Soldiers;

namespace Game.Tests.ArenaGrid;

/// <summary>
/// The real main scene, started headless on a chosen record and brought to the arena the way play gets
/// there: the crowd runs, the path ends, the runners are placed and the camera settles on the arena.
/// Pointer presses, drags and releases go in through the host's scripted input at the screen points of
/// real objects, seen through the real camera.
/// </summary>
public sealed class ArenaScene : IDisposable
{
    public readonly GameFixture fx;
    public readonly List<SoundEffect> sounds = new();
    public readonly List<(SoldierType type, int level)> newCharacters = new();

    private ArenaScene(GameSave save)
    {
        fx = new GameFixture();
        fx.host.Prefs.SetString("GameSave", JsonFields.ToJson(save));
        fx.RecordSounds(sounds.Add);
        GameBootstrap.Start(fx.host, new GameOptions { dataDir = fx.dir, firstScene = "Main" });
        host.RunFrames(2);
        arena.showPopupNewCharacter = (t, l) => newCharacters.Add((t, l));
    }

    /// <summary>A record that is not new, on <paramref name="level"/>, with <paramref name="layout"/> saved.</summary>
    public static GameSave Record(int level = 1, params SoldiersaveMatrix[] layout) =>
        new() { isNew = false, level = level, soldiersSaveMatrix = layout.ToList() };

    /// <summary>The main scene on <paramref name="save"/>, still at the start of the road.</summary>
    public static ArenaScene AtRoad(GameSave save) => new(save);

    /// <summary>The main scene on <paramref name="save"/>, its crowd arrived and placed on the arena.</summary>
    public static ArenaScene InArena(GameSave save)
    {
        var scene = new ArenaScene(save);
        scene.ArriveAtArena();
        return scene;
    }

    public EngineHost host => fx.host;
    public ManualInput input => (ManualInput)host.Input.Source;
    public Arena arena => Arena.ins!;
    public GameSave save => DataManager.ins.gameSave;
    public Camera camera => host.MainCamera!;

    /// <summary>Runs the crowd to the end of the road at once and waits for the arrival moves to settle.</summary>
    public void ArriveAtArena()
    {
        var player = Player.ins;
        player.StartRun();
        player.tweener!.Complete();
        host.RunSeconds(1f);
    }

    /// <summary>The soldier of the grid standing in cell (x, y).</summary>
    public SoldierBase At(int x, int y) => arena.ReturnSoldierByCoordinate(x, y) ?? throw new Xunit.Sdk.XunitException($"no soldier in ({x}, {y})");

    /// <summary>The screen point of a world point, seen by the main camera.</summary>
    public Vector2 Screen(Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses on <paramref name="s"/>, carries it over the floor to cell (x, y) in a few frames, rests there a frame and releases it.</summary>
    public void Drag(SoldierBase s, int x, int y, int steps = 6)
    {
        var from = Screen(s.transform.position);
        var to = Screen(arena.AnchorPosition(x, y));
        Press(from);
        for (int i = 1; i <= steps; i++)
        {
            input.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            host.Tick();
        }
        // The finger rests a frame over the cell: the nearest cell is found from where the soldier stood.
        host.Tick();
        Release();
    }

    public void Press(Vector2 at)
    {
        input.Press(at);
        host.Tick();
    }

    public void Release()
    {
        input.Release();
        host.Tick();
    }

    /// <summary>(x, y, type, level) of every occupied cell, in the grid's x-then-y order.</summary>
    public List<(int x, int y, SoldierType type, int level)> Cells()
    {
        var list = new List<(int, int, SoldierType, int)>();
        for (int x = 0; x < Arena.Width; x++)
            for (int y = 0; y < Arena.Height; y++)
            {
                var c = arena.matrixArena[x, y];
                if (c.level != 0) list.Add((x, y, c.type, c.level));
            }
        return list;
    }

    public void Dispose()
    {
        fx.Dispose();
    }
}
