using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Flow;

/// <summary>
/// The buttons and toggles a finger could press now: drawn, interactable, and the topmost thing under
/// their own centre (not covered by a popup, a fade or the input blocker).
/// </summary>
public static class ScreenTargets
{
    /// <summary>Fills <paramref name="into"/> (cleared first) with each pressable control and the point where a press reaches it.</summary>
    public static void Find(EngineHost host, List<(Selectable control, Vector2 at)> into)
    {
        into.Clear();
        var items = host.UI.drawItems;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (!it.raycastable || !it.graphic.isActiveAndEnabled) continue;
            var control = it.graphic.gameObject.GetComponentInParent<Selectable>();
            if (control == null || !control.interactable || !control.isActiveAndEnabled) continue;
            var at = (it.c0 + it.c2) * 0.5f;
            if (!Reaches(host.UI.Raycast(at), control.transform)) continue;
            bool seen = false;
            foreach (var (c, _) in into) if (c == control) { seen = true; break; }
            if (!seen) into.Add((control, at));
        }
    }

    /// <summary>True when a press on <paramref name="hit"/> reaches <paramref name="target"/> (it is the target or beneath it).</summary>
    public static bool Reaches(Graphic? hit, Transform target)
    {
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t == target) return true;
        return false;
    }
}
