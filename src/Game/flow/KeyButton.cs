using Engine;
using Engine.UI;

namespace Game.Flow;

/// <summary>
/// Marks a button that keys and the gamepad can press (<see cref="ScreenKeys"/>). Of the marked buttons of
/// one role that the player can press now, the one with the lowest <see cref="rank"/> is pressed, so a popup
/// names its close button as the last resort behind its own action.
/// </summary>
public sealed class KeyButton : Behaviour
{
    public KeyRole role = KeyRole.Main;
    public int rank;

    /// <summary>Marks <paramref name="button"/> and hands it back.</summary>
    public static T Mark<T>(T button, KeyRole role = KeyRole.Main, int rank = 0) where T : Component
    {
        var k = button.gameObject.AddComponent<KeyButton>();
        k.role = role;
        k.rank = rank;
        return button;
    }

    /// <summary>
    /// True when a click at the button's centre would reach it now: it is shown and interactable, and no
    /// popup, veil or input blocker lies over it.
    /// </summary>
    public bool Pressable(out Button button)
    {
        button = gameObject.GetComponent<Button>()!;
        if (button == null || !button.IsInteractable()) return false;
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt == null) return false;
        for (var t = Host.UI.Raycast(rt.GetScreenRect().center)?.transform; t != null; t = t.parent)
            if (t == transform) return true;
        return false;
    }
}
