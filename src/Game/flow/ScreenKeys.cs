using System.Numerics;
using Engine;
using Engine.UI;
using Game.Core;
using Game.Run;

namespace Game.Flow;

/// <summary>
/// Lets a keyboard or a gamepad play every screen: Enter, Space, pad A or Start press the screen's main button
/// (start, fight, claim, continue, close), pad B goes back as Esc does, and 1 / 2 or pad X / Y press the buy
/// buttons. Where the arrows do not steer or move the arena's highlight (a popup is open, the run has not
/// started), the arrows and the d-pad move a focus ring from button to button, and Enter presses the one in
/// the ring. Only a button that a click could reach now is pressed, so popups, the input blocker and the pause
/// veil stop keys as they stop the pointer. In the arena the controller takes Enter and pad A for its
/// highlighted cell. Lives across scene loads.
/// </summary>
public sealed class ScreenKeys : Singleton<ScreenKeys>
{
    /// <summary>True since the last key or gamepad input, false once the pointer is pressed.</summary>
    public bool keysInUse;
    /// <summary>The button the arrows moved the focus to, or null for the screen's main button.</summary>
    public KeyButton? focus;
    /// <summary>What the focus ring is made from; it is put round the focused button. Set by the game's layout.</summary>
    public Template? focusRingTemplate;

    /// <summary>The frame in which a key last pressed a button; that key has done its work for the frame.</summary>
    public int pressedFrame { get; private set; } = -1;

    public readonly DirectionRepeat arrows = new();

    private readonly List<KeyButton> _found = new();
    private GameObject? _ring;

    protected override void Awake()
    {
        base.Awake();
        Host.DontDestroyOnLoad(gameObject);
    }

    protected override void Update()
    {
        var input = Host.Input;
        if (input.GetMouseButtonDown(0))
        {
            keysInUse = false;
            SetFocus(null);
        }
        if (Host.UI.focusedInputField != null) return;
        if (focus != null && (!Alive(focus) || !focus.Pressable(out _))) SetFocus(null);

        var dir = DirectionRepeat.Held(input, letters: false);
        if (ArrowsAreFree() && arrows.Step(dir, Host.Time.realtimeSinceStartup))
        {
            keysInUse = true;
            MoveFocus(dir);
        }

        bool enter = input.GetKeyDown(Key.Enter) || input.GetGamepadButtonDown(GamepadButton.A);
        bool space = input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.Start);
        if (enter || space)
        {
            keysInUse = true;
            var arena = Controller.Exists ? Controller.ins : null;
            if (arena == null || !arena.TakesConfirm(enter))
            {
                var chosen = focus;
                if (chosen != null && chosen.Pressable(out var b)) PressNow(b);
                else Press(KeyRole.Main);
            }
        }
        if (input.GetGamepadButtonDown(GamepadButton.B))
        {
            keysInUse = true;
            if (SceneController.Exists) SceneController.ins.BackOnTopPopup();
        }
        if (input.GetKeyDown(Key.Alpha1) || input.GetGamepadButtonDown(GamepadButton.X)) { keysInUse = true; Press(KeyRole.BuyMelee); }
        if (input.GetKeyDown(Key.Alpha2) || input.GetGamepadButtonDown(GamepadButton.Y)) { keysInUse = true; Press(KeyRole.BuyRange); }
    }

    /// <summary>Presses the pressable button of <paramref name="role"/> with the lowest rank; false when there is none.</summary>
    public bool Press(KeyRole role)
    {
        var best = Best(role, out var button);
        if (best == null) return false;
        PressNow(button!);
        return true;
    }

    private void PressNow(Button b)
    {
        pressedFrame = Host.Time.frameCount;
        b.Press();
    }

    private KeyButton? Best(KeyRole role, out Button? button)
    {
        KeyButton? best = null;
        button = null;
        foreach (var k in Pressables())
            if (k.role == role && (best == null || k.rank < best.rank) && k.Pressable(out var b))
            {
                best = k;
                button = b;
            }
        return best;
    }

    // Every marked button a click could reach now; the list is reused, and made only when a key asks.
    private List<KeyButton> Pressables()
    {
        _found.Clear();
        foreach (var k in Host.FindObjectsOfType<KeyButton>())
            if (k.Pressable(out _)) _found.Add(k);
        return _found;
    }

    // The arrows steer in the run and move the arena's highlight; elsewhere (a popup on top, the start
    // panel, the loading screen) they move the focus.
    private static bool ArrowsAreFree()
    {
        if (!SceneController.Exists) return true;
        var sc = SceneController.ins;
        if (sc.TopPopup() != null || !sc.isStartGame) return true;
        if (!LevelManager.Exists) return true;
        var state = LevelManager.ins.levelState;
        return state != LevelState.RunMode && state != LevelState.ArenaMode;
    }

    /// <summary>
    /// The first arrow rings the screen's main button; the next ones move the ring to the nearest pressable
    /// button that way on screen.
    /// </summary>
    public void MoveFocus(Vector2 dir)
    {
        var from = focus;
        if (from == null)
        {
            SetFocus(Best(KeyRole.Main, out _) ?? First());
            return;
        }
        var here = Centre(from);
        KeyButton? best = null;
        float bestScore = float.MaxValue;
        foreach (var k in Pressables())
        {
            if (k == from || k.role is KeyRole.BuyMelee or KeyRole.BuyRange) continue;
            var d = Centre(k) - here;
            float len = d.Length();
            if (len < 1f) continue;
            float along = Vector2.Dot(d / len, dir);
            if (along < 0.5f) continue;
            // Straight ahead beats off to the side at the same distance.
            float score = len * (2f - along);
            if (score < bestScore) { bestScore = score; best = k; }
        }
        if (best != null) SetFocus(best);
    }

    private KeyButton? First()
    {
        foreach (var k in Pressables()) if (k.role is KeyRole.Main or KeyRole.Other) return k;
        return null;
    }

    private static Vector2 Centre(KeyButton k) =>
        k.gameObject.GetComponent<RectTransform>()?.GetScreenRect().center ?? Vector2.Zero;

    /// <summary>Puts the focus ring round <paramref name="k"/>, or takes it away.</summary>
    public void SetFocus(KeyButton? k)
    {
        focus = k;
        if (k == null)
        {
            if (Alive(_ring)) _ring!.SetActive(false);
            return;
        }
        if (!Alive(_ring))
        {
            if (focusRingTemplate == null) return;
            _ring = Host.Instantiate(focusRingTemplate, k.transform);
        }
        else _ring!.transform.SetParent(k.transform, false);
        // Under the button's own children, so a caption hanging over the edge stays on top of the ring.
        _ring!.transform.SetAsFirstSibling();
        _ring.SetActive(true);
    }
}
