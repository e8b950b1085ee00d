using System.Numerics;
using Engine;
using Engine.UI;
using Game.Core;
using Game.Flow;
using Game.Run;

namespace Game.ArenaGrid;

/// <summary>What the tutorial hand shows now.</summary>
public enum TutorialStep { None, Steer, Buy, Merge, Fight }

/// <summary>
/// The teaching hands of a new player. On the first run a hand swipes across the screen until the player
/// has steered a little. In the first arena the hand shows, one after the other, a press on a buy button,
/// a drag of one soldier onto its equal, and a press on the fight button; each step ends when the player
/// has done it (a step that cannot be done now, such as buying into a full grid, waits until it can or
/// is passed over). Each of the two is shown once, to a player on the first level: the preference key
/// <see cref="PrefKey"/> remembers which were shown, apart from the saved game. The hands catch no
/// presses and hide while a popup is open.
/// </summary>
public sealed class TutorialHands : Behaviour
{
    /// <summary>Preference key of the shown tutorials: the sum of <see cref="SteerShown"/> and <see cref="ArenaShown"/>.</summary>
    public const string PrefKey = "TutorialShown";
    public const int SteerShown = 1;
    public const int ArenaShown = 2;

    /// <summary>What shows while a step does: the hand and the hint.</summary>
    public GameObject? obj_Root;
    /// <summary>The hand; its pivot is the tip of the finger.</summary>
    public RectTransform? hand;
    public Text? txt_Hint;
    /// <summary>Where the hint stands for the run (higher) and in the arena (above the panel).</summary>
    public RectTransform? hintRect;
    /// <summary>Heights of the hint above the bottom of the screen, in reference units: under the swiping hand, and just above the arena panel.</summary>
    public float steerHintY = 330f, arenaHintY = 730f;
    /// <summary>The part of the screen's width the player steers before the steering hand goes.</summary>
    public float steerToLearn = 0.2f;
    /// <summary>Seconds of one sweep of the hand.</summary>
    public float sweepTime = 1.2f;

    private int _shown;
    private TutorialStep _step;
    private bool _buyDone, _mergeDone;
    private int _count = -1;
    private float _steered, _lastX;
    private bool _held;
    private float _clock;
    private SoldierBase? _from, _to;

    public TutorialStep step => _step;

    /// <summary>True when the tutorial marked <paramref name="flag"/> is remembered as shown.</summary>
    public static bool WasShown(PreferenceStore prefs, int flag) => (prefs.GetInt(PrefKey, 0) & flag) != 0;

    protected override void Start()
    {
        _shown = Host.Prefs.GetInt(PrefKey, 0);
        // A player past the first level has had the first run and the first arena: nothing to teach.
        if (DataManager.Exists && DataManager.ins.gameSave.allLevelWin > 1)
        {
            Remember(SteerShown);
            Remember(ArenaShown);
        }
        Show(TutorialStep.None);
    }

    protected override void LateUpdate()
    {
        if ((_shown & (SteerShown | ArenaShown)) == (SteerShown | ArenaShown))
        {
            if (_step != TutorialStep.None) Show(TutorialStep.None);
            return;
        }
        var next = Decide();
        if (next != _step) Show(next);
        if (_step != TutorialStep.None) Animate();
    }

    private TutorialStep Decide()
    {
        if (!LevelManager.Exists || !SceneController.Exists) return TutorialStep.None;
        var sc = SceneController.ins;
        var state = LevelManager.ins.levelState;
        bool popup = Controller.Exists && Controller.ins.isBlockMergeControl;

        if ((_shown & SteerShown) == 0)
        {
            if (state == LevelState.RunMode && sc.isStartGame && Player.Exists && !Player.ins.isLost)
            {
                TrackSteering();
                if (_steered < steerToLearn) return popup ? TutorialStep.None : TutorialStep.Steer;
                Remember(SteerShown);
                return TutorialStep.None;
            }
            // The run ended (at the arena or lost) while the hand showed: it has been seen.
            if (_step == TutorialStep.Steer) Remember(SteerShown);
        }

        if ((_shown & ArenaShown) != 0 || state != LevelState.ArenaMode) return TutorialStep.None;
        if (Controller.Exists && Controller.ins.isFightMode)
        {
            // The fight began (the panel is gone with it): the arena's lesson has been seen.
            if (_count >= 0) Remember(ArenaShown);
            return TutorialStep.None;
        }
        var form = sc.formMain;
        var arena = Arena.ins;
        if (form?.obj_Battle == null || !form.obj_Battle.activeInHierarchy || !Alive(arena)) return TutorialStep.None;

        int count = arena!.soldiersInArena.Count;
        if (_count >= 0 && count != _count)
        {
            // A purchase adds a soldier, a merge takes one away: once the player has done one, it is learnt,
            // whichever step the hand showed then.
            if (count > _count) _buyDone = true;
            if (count < _count) _mergeDone = true;
        }
        _count = count;
        if (popup) return TutorialStep.None;
        if (!_buyDone && !arena.CheckFullMatrix() && CanBuyWithoutAdvert(form)) return TutorialStep.Buy;
        if (!_mergeDone && FindPair(arena)) return TutorialStep.Merge;
        return TutorialStep.Fight;
    }

    private void TrackSteering()
    {
        var input = Host.Input;
        float x = input.mousePosition.X;
        if (input.GetMouseButton(0))
        {
            if (_held) _steered += MathF.Abs(x - _lastX) / Math.Max(1, Host.Screen.width);
            _held = true;
        }
        else _held = false;
        _lastX = x;
    }

    private static bool CanBuyWithoutAdvert(FormMain form)
    {
        var save = DataManager.ins.gameSave;
        var (melee, _) = form.prices;
        return save.countFreeMelee > 0 || save.gold >= melee;
    }

    /// <summary>Keeps (or finds) two equal soldiers below the highest level for the drag the hand shows.</summary>
    private bool FindPair(Arena arena)
    {
        if (Usable(arena, _from) && Usable(arena, _to) && _from!.type == _to!.type && _from.level == _to.level) return true;
        _from = _to = null;
        var list = arena.soldiersInArena;
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (!Usable(arena, a) || a.level >= Arena.MaxLevel(a.type)) continue;
            for (int j = i + 1; j < list.Count; j++)
            {
                var b = list[j];
                if (!Usable(arena, b) || b.type != a.type || b.level != a.level) continue;
                // Drag from the back towards the front: the hand then crosses no other soldier's badge.
                (_from, _to) = a.y <= b.y ? (a, b) : (b, a);
                return true;
            }
        }
        return false;
    }

    private static bool Usable(Arena arena, SoldierBase? s) => Alive(s) && s!.isAlive && !arena.IsMerging(s) && arena.soldiersInArena.Contains(s);

    private void Remember(int flag)
    {
        if ((_shown & flag) != 0) return;
        _shown |= flag;
        var prefs = Host.Prefs;
        prefs.SetInt(PrefKey, _shown);
        prefs.Save();
    }

    private void Show(TutorialStep s)
    {
        _step = s;
        _clock = 0f;
        obj_Root?.SetActive(s != TutorialStep.None);
        if (txt_Hint != null)
            txt_Hint.text = s switch
            {
                TutorialStep.Steer => PlayerTexts.HintSteer,
                TutorialStep.Buy => PlayerTexts.HintBuy,
                TutorialStep.Merge => PlayerTexts.HintMerge,
                TutorialStep.Fight => PlayerTexts.HintFight,
                _ => "",
            };
        if (hintRect != null)
            hintRect.anchoredPosition = new Vector2(0f, s == TutorialStep.Steer ? steerHintY : arenaHintY);
    }

    /// <summary>Moves the hand for the step on screen: a sweep for steering and dragging, a tap for the buttons.</summary>
    private void Animate()
    {
        if (hand == null) return;
        _clock += Host.Time.unscaledDeltaTime;
        float w = Host.Screen.width, h = Host.Screen.height;
        float k = _clock / Math.Max(0.05f, sweepTime);
        switch (_step)
        {
            case TutorialStep.Steer:
            {
                // Side to side across the middle of the lower half.
                float t = 0.5f - 0.5f * MathF.Cos(k * MathF.PI);
                hand.SetScreenPosition(new Vector2(w * (0.3f + 0.4f * t), h * 0.72f));
                break;
            }
            case TutorialStep.Merge:
            {
                var cam = Host.MainCamera;
                if (cam == null || _from == null || _to == null) break;
                var a = cam.WorldToScreenPoint(_from.transform.position + new Vector3(0f, 0.6f, 0f));
                var b = cam.WorldToScreenPoint(_to.transform.position + new Vector3(0f, 0.6f, 0f));
                // From one soldier to the other, a short rest on arrival, then again.
                float t = Math.Clamp((k % 1.4f) / 1f, 0f, 1f);
                t = t * t * (3f - 2f * t);
                hand.SetScreenPosition(Vector2.Lerp(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), t));
                break;
            }
            case TutorialStep.Buy:
            case TutorialStep.Fight:
            {
                var form = SceneController.ins.formMain;
                var target = _step == TutorialStep.Buy ? form?.btn_BuyMelee : form?.btn_Fight;
                if (target == null) break;
                var rt = target.GetComponent<RectTransform>()!;
                var centre = rt.GetScreenRect().center;
                // A tap: the finger dips onto the button and lifts.
                float dip = MathF.Abs(MathF.Sin(k * MathF.PI)) * h * 0.02f;
                hand.SetScreenPosition(centre + new Vector2(w * 0.06f, h * 0.02f - dip));
                break;
            }
        }
    }
}
