using System.Numerics;
using Engine;
using Engine.UI;
using Game.ArenaGrid;
using Game.Content;
using Game.Content.Sounds;
using Game.Core;
using Game.Flow;
using Game.Run;

namespace Game.Tests.Hud;

/// <summary>
/// The real main scene on a chosen record, faded in, with its HUD. Presses go in through the scripted
/// pointer at the screen centre of what is pressed. Sound requests are recorded, or, when asked, left
/// to the scene's sound manager so that the silent back end shows what plays.
/// </summary>
internal sealed class HudWorld : IDisposable
{
    public readonly GameFixture fx;
    public readonly List<SoundEffect> sounds = new();

    /// <param name="dataDir">a data folder to start from (a later launch of the same installation); a new one when null</param>
    public HudWorld(GameSave? save = null, bool realSound = false, Action<GameManager>? setUp = null, string? dataDir = null)
    {
        fx = new GameFixture(dataDir: dataDir);
        if (save != null) fx.host.Prefs.SetString("GameSave", JsonFields.ToJson(save));
        GameBootstrap.Start(fx.host, new GameOptions { dataDir = fx.dir, firstScene = "Main" });
        setUp?.Invoke(GameManager.ins);
        fx.host.RunSeconds(1f);
        if (!realSound) fx.RecordSounds(sounds.Add);
    }

    /// <summary>A stored record that is not new, with the given gold and levels won (the level follows them).</summary>
    public static GameSave Record(int gold = 200, int allLevelWin = 1, params SoldiersaveMatrix[] layout) =>
        new() { isNew = false, gold = gold, allLevelWin = allLevelWin, level = allLevelWin, soldiersSaveMatrix = layout.ToList() };

    /// <summary>A saved layout filling the first <paramref name="cells"/> cells of the fill order with level-1 melee soldiers.</summary>
    public static SoldiersaveMatrix[] Filled(int cells)
    {
        var list = new List<SoldiersaveMatrix>();
        for (int y = Arena.Height - 1; y >= 0 && list.Count < cells; y--)
            for (int x = 0; x < Arena.Width && list.Count < cells; x++)
                list.Add(new SoldiersaveMatrix { x = x, y = y, type = SoldierType.Melee, level = 1 });
        return list.ToArray();
    }

    public EngineHost host => fx.host;
    public ManualInput input => (ManualInput)host.Input.Source;
    public SilentAudioBackend audio => (SilentAudioBackend)host.Audio;
    public SceneController sc => SceneController.ins;
    public FormMain form => sc.formMain!;
    public GameSave save => DataManager.ins.gameSave;
    public Arena arena => Arena.ins!;

    public static AudioClip Music(BGMusic m) => GameSoundBank.music[(int)m];

    /// <summary>Presses <paramref name="target"/> at the centre of its rectangle for one frame, once a press there reaches it.</summary>
    public void Press(GameObject target)
    {
        var rt = target.GetComponent<RectTransform>()!;
        Vector2 at = default;
        Assert.True(host.RunUntil(() => { at = rt.GetScreenRect().center; return Reaches(host.UI.Raycast(at), target.transform); }, 3f),
            $"{target.name} cannot be pressed");
        input.Press(at);
        host.Tick();
        input.Release(at);
        host.Tick();
    }

    /// <summary>Presses the object named <paramref name="name"/> under <paramref name="root"/>.</summary>
    public void Press(Transform root, string name) => Press(Find(root, name));

    public static GameObject Find(Transform root, string name) =>
        TryFind(root, name) ?? throw new Xunit.Sdk.XunitException($"no {name} under {root.gameObject.name}");

    private static GameObject? TryFind(Transform t, string name)
    {
        if (t.gameObject.name == name) return t.gameObject;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = TryFind(t.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    private static bool Reaches(Graphic? hit, Transform target)
    {
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t == target) return true;
        return false;
    }

    /// <summary>Starts the run with the start button, completes the road at once and waits for the arena to settle.</summary>
    public void ArriveAtArena()
    {
        Press(form.obj_btnStart!);
        Player.ins.tweener!.Complete();
        host.RunSeconds(1.5f);
    }

    public void BuyMelee() => Press(form.obj_Battle!.transform, "Btn_BuyMelee");
    public void BuyRanger() => Press(form.obj_Battle!.transform, "Btn_BuyRanger");

    /// <summary>Which face of a buy button shows: "free", "gold", "ads" (exactly one must).</summary>
    public static string Look(GameObject? free, GameObject? gold, GameObject? ads)
    {
        var shown = new List<string>();
        if (free!.activeSelf) shown.Add("free");
        if (gold!.activeSelf) shown.Add("gold");
        if (ads!.activeSelf) shown.Add("ads");
        Assert.Single(shown);
        return shown[0];
    }

    public string MeleeLook => Look(form.obj_FreeMelee, form.obj_UseGoldMelee, form.obj_WatchAds_Melee);
    public string RangerLook => Look(form.obj_FreeRanger, form.obj_UsegoldRanger, form.obj_WatchAds_Ranger);

    public void Dispose() => fx.Dispose();
}
