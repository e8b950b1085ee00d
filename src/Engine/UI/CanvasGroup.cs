namespace Engine.UI;

/// <summary>
/// Fades and gates a whole subtree of UI. <see cref="alpha"/> multiplies the opacity of every graphic
/// beneath, and multiplies with the groups above unless <see cref="ignoreParentGroups"/> is set, which
/// also makes this group ignore its ancestors' <see cref="interactable"/> and <see cref="blocksRaycasts"/>.
/// Opacity does not affect hit testing: a fully transparent group still catches the pointer while
/// <see cref="blocksRaycasts"/> is on.
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Opacity of everything beneath, 0 to 1.</summary>
    public float alpha = 1f;
    /// <summary>When false, selectables beneath ignore the pointer (and show their disabled look).</summary>
    public bool interactable = true;
    /// <summary>When false, graphics beneath are not hit by the pointer, so presses fall through to what lies below.</summary>
    public bool blocksRaycasts = true;
    /// <summary>Start afresh here instead of combining with the groups above.</summary>
    public bool ignoreParentGroups;
}
