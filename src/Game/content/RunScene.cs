using System.Numerics;
using Engine;
using Engine.Agents;
using Game.Content.Effects;
using Game.Content.Levels;
using Game.Content.UI;
using Game.Core;
using Game.Data;
using Game.Flow;
using Game.Run;

namespace Game.Content;

/// <summary>
/// The run half of the main scene: the object pools, the level manager with the level catalogue and the map
/// the level is made under, the crowd with its head count, the steering controller and the following
/// camera on the scene's camera.
/// </summary>
public static class RunScene
{
    public const string CrowdLayerName = "Crowd";

    private static readonly Dictionary<string, LevelData> Catalogues = new();
    private static readonly object Gate = new();
    // Catalogues read ahead of any host (on a start-up worker) whose faults the first host still has to log.
    private static readonly HashSet<string> Unlogged = new();

    /// <summary>Everything the run half made, for the scene builder and tests.</summary>
    public sealed class Parts
    {
        public LevelManager levelManager = null!;
        public Player player = null!;
        public Controller controller = null!;
        public CameraFollow cameraFollow = null!;
        public ObjectPooler pooler = null!;
    }

    /// <summary>Builds the run half into the scene being built; <paramref name="camera"/> is the scene's main camera.</summary>
    public static Parts Build(EngineHost host, GameOptions options, Camera camera, LevelData? catalogue = null)
    {
        var physics = host.Physics;
        int crowd = physics.layers.Add(CrowdLayerName);
        // Runners never test contacts among themselves; they still meet free soldiers and road triggers.
        physics.IgnoreLayerCollision(crowd, crowd);
        // Runners stand 1.24 tall on the road at height 0: cell borders half a metre below it and 1.5 above
        // keep each runner in one layer of cells.
        physics.cellOrigin = new Vector3(0f, -0.5f, 0f);

        var parts = new Parts { pooler = PoolCatalogue.CreatePooler(host) };

        var map = host.CreateObject("Map").transform;
        var agents = host.CreateObject("AgentSystem");
        agents.AddComponent<AgentSystem>();
        agents.SetActive(false);

        var playerGo = host.CreateObject("Player");
        var player = playerGo.AddComponent<Player>();
        player.containerArmy = host.CreateObject("ContainerArmy", playerGo.transform).transform;
        player.crowdLayer = crowd;
        player.roadRules = RoadKinds.Rules;
        var canvas = host.CreateObject("CanvasCount");
        player.canvas = canvas.transform;
        // The number sits higher than a gate's label.
        var countText = host.CreateObject("Count", canvas.transform);
        countText.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        var count = countText.AddComponent<TextMesh>();
        count.characterSize = 0.75f;
        count.color = Color.white;
        count.outlineColor = Color.Rgb(20, 60, 140, 235);
        player.txt_Count = count;
        // Higher is not enough from every angle: on the screen it also steps aside from a gate's number.
        countText.AddComponent<HeadCountClearance>().home = countText.transform.localPosition;

        var lm = host.CreateObject("LevelManager").AddComponent<LevelManager>();
        lm.map = map;
        lm.player = player;
        lm.agentSystem = agents;
        lm.levelsData = catalogue ?? Catalogue(host, options.assetsDir);
        lm.levelTemplates = LevelTemplates.Of;
        player.levelManager = lm;

        var controller = host.CreateObject("Controller").AddComponent<Controller>();
        controller.player = player;
        controller.camera = camera;
        // Tuned so that a drag across the whole screen carries the crowd across the whole road.
        controller.swipeIntense = 300f;

        var follow = camera.gameObject.AddComponent<CameraFollow>();
        follow.player = player;
        follow.posOffset = new Vector3(0f, 8.4f, -8f);
        camera.gameObject.AddComponent<CameraAim>().player = player;
        camera.transform.eulerAngles = new Vector3(24f, 0f, 0f);
        camera.fieldOfView = 58f;

        // The developer's frame-time read-out, shown and hidden with F3.
        var devCanvas = UiBuild.Canvas(host, "CanvasDeveloper", 80);
        var fpsLabel = UiBuild.Label(devCanvas.transform, "FPS", "", new Vector2(0f, 1f), new Vector2(190f, -60f), new Vector2(360f, 60f), 34f, Color.white, Engine.UI.TextAlignment.MiddleLeft);
        fpsLabel.outlineColor = Color.Rgb(0, 0, 0, 200);
        fpsLabel.gameObject.SetActive(false);
        var fps = host.CreateObject("FPSScript").AddComponent<FPSScript>();
        fps.text = fpsLabel;

        parts.levelManager = lm;
        parts.player = player;
        parts.controller = controller;
        parts.cameraFollow = follow;
        return parts;
    }

    /// <summary>
    /// Why the game cannot be played from <paramref name="assetsDir"/>, in one line, or null when at least one
    /// level is valid. Reads the catalogue (once per process, logging its faults).
    /// </summary>
    public static string? NoPlayableLevel(EngineHost host, string assetsDir)
    {
        assetsDir = AssetsOrFound(assetsDir);
        var data = Catalogue(host, assetsDir);
        if (data.HighestLevel > 0) return null;
        string folder = Path.Combine(assetsDir, LevelCatalogue.FolderName);
        return $"no playable level in {folder}: every level file is missing or broken (the log names each fault)";
    }

    /// <summary>
    /// The level catalogue of an assets folder, read and checked once per process; its faults are logged as
    /// errors, each naming the file, when it is read (not again at every load of the main scene).
    /// </summary>
    public static LevelData Catalogue(EngineHost host, string assetsDir)
    {
        assetsDir = AssetsOrFound(assetsDir);
        LevelData data;
        bool read = false;
        lock (Gate)
        {
            if (!Catalogues.TryGetValue(assetsDir, out data!))
            {
                data = LevelCatalogue.Load(assetsDir);
                Catalogues[assetsDir] = data;
                read = true;
            }
            else if (Unlogged.Remove(assetsDir)) read = true;
        }
        if (read)
            foreach (var e in data.errors) host.Log.Error(e);
        return data;
    }

    /// <summary>
    /// Reads and checks the catalogue ahead, before there is a host to log to (the window opens meanwhile);
    /// its faults are logged by the first <see cref="Catalogue"/> call, as if that call had read it.
    /// </summary>
    public static void PrepareCatalogue(string assetsDir)
    {
        assetsDir = AssetsOrFound(assetsDir);
        lock (Gate)
        {
            if (Catalogues.ContainsKey(assetsDir)) return;
            Catalogues[assetsDir] = LevelCatalogue.Load(assetsDir);
            Unlogged.Add(assetsDir);
        }
    }

    private static string AssetsOrFound(string assetsDir) =>
        string.IsNullOrEmpty(assetsDir) ? Game.Content.Soldiers.SoldierDataSource.FindAssetsDir() ?? "assets" : assetsDir;
}
