using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Game.ArenaGrid;
using Game.Core;
using Game.Data;
using Game.Run;
using Game.Run.RoadObjects;
using Game.Run.Soldiers;

namespace Game.Flow;

/// <summary>
/// Plays the game by itself through the same pointer a player uses, pressing what it presses where it is
/// drawn: the start button, a steering drag along the road (towards good gates, keys and free soldiers,
/// away from traps), the buy buttons while the gold pays (adverts only when allowed), drags that merge
/// equal soldiers, the fight button, and on the end-of-level popup no-thanks (or claim with adverts on);
/// it takes the free lucky spin, closes adverts and takes the new-soldier popup's button when they come;
/// the road is planned by <see cref="RoadPlanner"/>. It drives a scripted input
/// source, so the real pointer is ignored while it plays. Lives across scene loads. Buying, the popups
/// and the report are in AutoplayBot.Screens.cs.
/// </summary>
public sealed partial class AutoplayBot : Behaviour
{
    /// <summary>Steering speed the bot aims for, world units per second across the road.</summary>
    public float steerSpeed = 5f;
    /// <summary>How far ahead along the road the bot plans, world units.</summary>
    public float lookAhead = 30f;
    /// <summary>Levels played so far (wins and losses), for the log.</summary>
    public int levelsPlayed;
    public int levelsWon;

    private ManualInput _input = null!;
    private RoadPlanner? _planner;
    private RoadRules? _plannerRules;
    private float[] _xs = new float[64];
    private float[] _zs = new float[64];
    private Routine? _play;
    private int _playedScene = -1;
    private float _loadSeenAt = -1f;

    protected override void Awake()
    {
        Host.DontDestroyOnLoad(gameObject);
        if (Host.Input.Source is ManualInput manual) _input = manual;
        else Host.Input.Source = _input = new ManualInput();
    }

    protected override void Update()
    {
        WatchEveryScene();
        // One play per load of the main scene.
        if (Host.Scenes.activeScene != nameof(Scene.Main) || _playedScene == Host.Scenes.loadCount) return;
        if (!LevelManager.Exists || !Player.Exists || !SceneController.Exists) return;
        // The last level's play notes its end when the new scene is in; one stuck on the old scene is dropped.
        if (_play != null && !_play.IsDone)
        {
            if (_loadSeenAt < 0f) _loadSeenAt = Host.Time.time;
            if (Host.Time.time - _loadSeenAt < 3f) return;
        }
        _loadSeenAt = -1f;
        _playedScene = Host.Scenes.loadCount;
        if (_play != null) StopRoutine(_play);
        _play = StartRoutine(PlayLevel());
    }

    private IEnumerator PlayLevel()
    {
        var lm = LevelManager.ins;
        var player = Player.ins;
        var form = SceneController.ins.formMain;
        if (Done()) yield break;
        yield return new WaitForSeconds(1.2f);
        BeginReport(lm);
        Host.Log.Info($"autoplay: level {DataManager.ins.gameSave.level} starts with {player.baseSoldiers.Count} runners");

        yield return SpinIfFree(form);

        if (form?.obj_btnStart != null) yield return TapObject(form.obj_btnStart);
        yield return new WaitUntil(() => SceneController.ins.isStartGame);

        yield return Steer(player, lm);
        if (player.isLost || lm.levelState != LevelState.ArenaMode)
        {
            Host.Log.Info("autoplay: the crowd was lost on the road");
            yield return LostOnRoad();
            yield break;
        }
        _report.runners = player.baseSoldiers.Count;

        // Let the runners walk into their cells and the ones without a cell reach the melee button.
        yield return new WaitForSeconds(Arena.EnterTime + 1.5f);
        yield return Arrange(form);
        _report.gridStall = GridStalled();

        if (Arena.Exists)
        {
            var (hp, dps) = Strength(Arena.ins!.soldiersInArena);
            var (ehp, edps) = Strength(Arena.ins.enemyInArena);
            Host.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"autoplay: fight with {Arena.ins.soldiersInArena.Count} soldiers (health {hp}, damage {dps:0} a second) against health {ehp}, damage {edps:0} a second"));
        }
        if (form?.obj_Battle != null) yield return TapButton(form.obj_Battle.transform, "Btn_Fight");
        yield return new WaitUntil(() => lm.isLevelEnded);
        yield return Finish(lm.isWin);
    }

    private IEnumerator Finish(bool won)
    {
        levelsPlayed++;
        LevelEnded();
        if (won) levelsWon++;
        Host.Log.Info($"autoplay: level {(won ? "won" : "lost")} ({levelsWon} of {levelsPlayed} won)");
        _input.Release();
        yield return EndOfLevel(won);
    }

    /// <summary>Takes the free lucky spin when one is due: opens the wheel, presses spin, waits for the prize and closes it.</summary>
    private IEnumerator SpinIfFree(Game.ArenaGrid.FormMain? form)
    {
        if (!DataManager.Exists || DataManager.ins.spinResetTimestamp >= Host.WallClock.Now || form?.obj_StartGame == null) yield break;
        var sc = SceneController.ins;
        yield return TapButton(form.obj_StartGame.transform, "Btn_LuckySpin");
        var popup = sc.current_popupLuckySpin;
        if (popup == null) yield break;
        yield return new WaitForSeconds(1f);
        yield return TapButton(popup.transform, "Btn_Spin");
        yield return new WaitUntil(() => !popup.IsSpinning);
        var prize = popup.LastPrize;
        Host.Log.Info(prize != null ? $"autoplay: the lucky spin paid {prize.Amount} {prize.rewardType}" : "autoplay: the lucky spin did not turn");
        yield return new WaitForSeconds(2f);
        yield return TapButton(popup.transform, "Btn_Close");
        yield return new WaitForSeconds(0.5f);
    }

    /// <summary>A merge to a level never reached opens the new-soldier popup, which holds the grid until its button is pressed.</summary>
    private IEnumerator DismissNewCharacter()
    {
        var popup = SceneController.ins.current_popupNewCharacter;
        if (popup == null || !popup.isShowing) yield break;
        yield return new WaitForSeconds(1f);
        Host.Log.Info("autoplay: a new soldier is presented");
        yield return TapButton(popup.transform, "Btn_Ok");
        yield return new WaitForSeconds(0.3f);
    }

    /// <summary>Taps the centre of the button named <paramref name="name"/> under <paramref name="root"/>, where a player would.</summary>
    private IEnumerator TapButton(Transform root, string name)
    {
        var rt = FindRect(root, name);
        if (rt == null) yield break;
        yield return TapObject(rt.gameObject);
    }

    private static Engine.UI.RectTransform? FindRect(Transform t, string name)
    {
        if (t.gameObject.name == name) return t.gameObject.GetComponent<Engine.UI.RectTransform>();
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FindRect(t.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    private IEnumerator Tap(Vector2 at)
    {
        _input.Press(at);
        yield return null;
        yield return null;
        _input.Release(at);
        yield return null;
    }

    /// <summary>
    /// Holds the pointer down for the whole run and slides it to carry the crowd to the offset the road
    /// planner picks, never by a step the band would refuse.
    /// </summary>
    private IEnumerator Steer(Player player, LevelManager lm)
    {
        var file = lm.currentLevel?.file;
        var route = file != null ? LevelRoute.Of(file) : null;
        float width = Math.Max(1, Host.Screen.width);
        var centre = new Vector2(width * 0.5f, Host.Screen.height * 0.75f);
        var rules = player.roadRules;
        if (rules != null && (_planner == null || _plannerRules != rules))
        {
            _planner = new RoadPlanner(rules);
            _plannerRules = rules;
        }
        float speedLimit = Expert ? steerSpeed : CasualSteerSpeed;
        if (_planner != null)
        {
            _planner.steerSpeed = speedLimit;
            _planner.lookAhead = Expert ? lookAhead : CasualLookAhead;
        }
        _input.Press(centre);
        yield return null;
        while (lm.levelState == LevelState.RunMode && !player.isLost)
        {
            var tween = player.tweener;
            float current = player.containerArmy.localPosition.X;
            float target = current;
            int n = player.baseSoldiers.Count;
            if (_planner != null && file != null && route != null && tween != null && tween.Duration > 0 && n > 0)
            {
                float travelled = tween.Elapsed / tween.Duration * route.Length;
                float speed = route.Length / tween.Duration;
                ReadCrowd(player);
                target = Imprecise(_planner.Plan(file, travelled, speed, current, _xs, _zs, n), Host.Time.time);
            }
            float dt = Math.Max(Host.Time.smoothDeltaTime, 1e-4f);
            float swipe = Controller.Exists ? Math.Max(Controller.ins.steerGain, 0.01f) : 5f;
            float wantStep = Math.Clamp(target - current, -speedLimit * dt, speedLimit * dt);
            if (n > 0)
            {
                // The controller drops a step that would carry an outermost runner past the band.
                float left = current + _xs[0], right = current + _xs[n - 1];
                if (wantStep > 0f) wantStep = MathF.Max(0f, MathF.Min(wantStep, Controller.Band - right - 1e-3f));
                else if (wantStep < 0f) wantStep = MathF.Min(0f, MathF.Max(wantStep, -Controller.Band - left + 1e-3f));
            }
            float dxPixels = wantStep / (swipe * dt) * width;
            var next = _input.state.position + new Vector2(dxPixels, 0);
            if (next.X < width * 0.05f || next.X > width * 0.95f)
            {
                // Out of room on the screen: lift the finger and put it down in the middle again.
                _input.Release();
                yield return null;
                _input.Press(centre);
            }
            else _input.MoveTo(next);
            yield return null;
        }
        _input.Release();
    }

    /// <summary>The runners' offsets inside the container, across into <see cref="_xs"/> (ascending) and along into <see cref="_zs"/>.</summary>
    private void ReadCrowd(Player player)
    {
        var list = player.baseSoldiers;
        if (_xs.Length < list.Count)
        {
            _xs = new float[Math.Max(list.Count, _xs.Length * 2)];
            _zs = new float[_xs.Length];
        }
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i].transform.localPosition;
            _xs[i] = p.X;
            _zs[i] = p.Z;
        }
        Array.Sort(_xs, _zs, 0, list.Count);
    }

    /// <summary>The total health and damage a second of the living soldiers of a side.</summary>
    private static (int health, float dps) Strength(List<SoldierBase> side)
    {
        int hp = 0;
        float dps = 0f;
        foreach (var s in side)
        {
            if (!Alive(s) || !s.isAlive) continue;
            hp += s.health;
            dps += s.intervalAttack > 0f ? s.damage / s.intervalAttack : 0f;
        }
        return (hp, dps);
    }

    /// <summary>
    /// Two living soldiers of the same kind and level below the highest, to merge, the first of them one the
    /// finger can reach on the screen; pairs in <paramref name="failed"/> are passed over.
    /// </summary>
    private bool FindPair(HashSet<(SoldierBase, SoldierBase)> failed, out SoldierBase? from, out SoldierBase? to, out Vector2 press)
    {
        from = to = null;
        press = default;
        if (!Arena.Exists) return false;
        var list = Arena.ins!.soldiersInArena;
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (!Alive(a) || !a.isAlive || a.level >= Arena.MaxLevel(a.type)) continue;
            for (int j = i + 1; j < list.Count; j++)
            {
                var b = list[j];
                if (!Alive(b) || !b.isAlive || b.type != a.type || b.level != a.level) continue;
                if (failed.Contains((a, b)) || !Sees(a, b)) continue;
                // Carry whichever of the two is not hidden behind the row in front.
                if (PickPoint(a, out press)) { from = a; to = b; return true; }
                if (PickPoint(b, out press)) { from = b; to = a; return true; }
                failed.Add((a, b));
            }
        }
        return false;
    }

    private LayerMask _pickMask;
    private bool _pickMaskReady;

    /// <summary>A point of the screen where a press picks <paramref name="s"/> itself, from its head down to its feet.</summary>
    private bool PickPoint(SoldierBase s, out Vector2 point)
    {
        point = default;
        var cam = Host.MainCamera;
        if (cam == null) return false;
        if (!_pickMaskReady)
        {
            _pickMask = ArenaLayers.PickingMask(Host.Physics);
            _pickMaskReady = true;
        }
        var top = s.canvasHealth != null ? s.canvasHealth.transform.position : s.transform.position + new Vector3(0, 1f, 0);
        var bottom = s.transform.position - new Vector3(0, 0.4f, 0);
        // Down the middle of the body first, then a little to either side of it.
        for (int side = 0; side < 3; side++)
        {
            var off = cam.transform.right * (side == 0 ? 0f : side == 1 ? -0.3f : 0.3f);
            for (int k = 1; k <= 8; k++)
            {
                var p = ScreenOf(cam, Vector3.Lerp(top, bottom, k / 9f) + off);
                if (!Host.Physics.Raycast(cam.ScreenPointToRay(p), out var hit, float.PositiveInfinity, _pickMask)) continue;
                if (hit.collider.gameObject.GetComponentInParent<SoldierBase>() != s) continue;
                point = p;
                return true;
            }
        }
        return false;
    }

    /// <summary>Presses at <paramref name="a"/> on <paramref name="from"/>, carries it over <paramref name="to"/>'s cell and lets go.</summary>
    private IEnumerator Drag(Vector2 a, SoldierBase to)
    {
        var cam = Host.MainCamera;
        if (cam == null) yield break;
        // Let go over the target's cell on the floor, which is what the drop rule measures.
        var b = ScreenOf(cam, Arena.Exists ? Arena.ins!.AnchorPosition(to.x, to.y) : to.transform.position);
        _input.Press(a);
        yield return null;
        yield return null;
        const int steps = 14;
        for (int i = 1; i <= steps; i++)
        {
            _input.MoveTo(Vector2.Lerp(a, b, i / (float)steps));
            yield return null;
        }
        yield return null;
        yield return null;
        _input.Release(b);
        yield return null;
    }

    private static Vector2 ScreenOf(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
