using Engine;
using Game.Core;

namespace Game.Flow;

/// <summary>
/// Lets a keyboard or a gamepad play every screen: Enter, Space, pad A or Start press the screen's main
/// button (start, fight, claim, continue, close), pad B goes back as Esc does, and 1 / 2 or pad X / Y press
/// the buy buttons. Only a button that a click could reach now is pressed, so popups, the input blocker and
/// the pause veil stop keys as they stop the pointer. In the arena the controller takes Enter and pad A for
/// its highlighted cell. Lives across scene loads.
/// </summary>
public sealed class ScreenKeys : Singleton<ScreenKeys>
{
    /// <summary>True since the last key or gamepad input, false once the pointer is pressed.</summary>
    public bool keysInUse;

    /// <summary>The frame in which a key last pressed a button; that key has done its work for the frame.</summary>
    public int pressedFrame { get; private set; } = -1;

    private readonly List<KeyButton> _found = new();

    protected override void Awake()
    {
        base.Awake();
        Host.DontDestroyOnLoad(gameObject);
    }

    protected override void Update()
    {
        var input = Host.Input;
        if (input.GetMouseButtonDown(0)) keysInUse = false;
        if (Host.UI.focusedInputField != null) return;

        bool enter = input.GetKeyDown(Key.Enter) || input.GetGamepadButtonDown(GamepadButton.A);
        bool space = input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.Start);
        if (enter || space)
        {
            keysInUse = true;
            var arena = Game.Run.Controller.Exists ? Game.Run.Controller.ins : null;
            if (arena == null || !arena.TakesConfirm(enter)) Press(KeyRole.Main);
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
        _found.Clear();
        foreach (var k in Host.FindObjectsOfType<KeyButton>())
            if (k.role == role) _found.Add(k);
        KeyButton? best = null;
        Engine.UI.Button? bestButton = null;
        foreach (var k in _found)
        {
            if ((best == null || k.rank < best.rank) && k.Pressable(out var b))
            {
                best = k;
                bestButton = b;
            }
        }
        _found.Clear();
        if (bestButton == null) return false;
        pressedFrame = Host.Time.frameCount;
        bestButton.Press();
        return true;
    }
}
