using Engine;

namespace Game.Content;

/// <summary>
/// Registers the game's scenes with a host and loads the first one. The desktop program and the
/// headless tests both start the game through here.
/// </summary>
public static class GameBootstrap
{
    /// <summary>Registers every scene of the game with <paramref name="host"/>.</summary>
    public static void Register(EngineHost host, GameOptions options)
    {
        host.Scenes.Register("Loading", h => BuildPlaceholder(h, "Loading"));
        host.Scenes.Register("Home", h => BuildPlaceholder(h, "Home"));
        host.Scenes.Register("Main", h => BuildPlaceholder(h, "Main"));
    }

    /// <summary>Registers the scenes and loads <see cref="GameOptions.firstScene"/> at once.</summary>
    public static void Start(EngineHost host, GameOptions options)
    {
        Register(host, options);
        host.Scenes.LoadSceneNow(options.firstScene);
    }

    private static void BuildPlaceholder(EngineHost host, string name)
    {
        var cam = host.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.transform.position = new System.Numerics.Vector3(0, 8, -10);
        cam.transform.eulerAngles = new System.Numerics.Vector3(30, 0, 0);
        var ground = host.CreateObject("Ground");
        var mr = ground.AddComponent<MeshRenderer>();
        mr.shape = MeshShape.Plane;
        mr.color = Color.Rgb(90, 170, 90);
        ground.transform.localScale = new System.Numerics.Vector3(40, 1, 40);
        var cube = host.CreateObject(name + " Cube");
        cube.AddComponent<MeshRenderer>().color = Color.Rgb(230, 90, 60);
        cube.transform.position = new System.Numerics.Vector3(0, 0.5f, 0);
    }
}
