using Engine;

namespace Game.ArenaGrid;

/// <summary>The marker component on a cell anchor: the cell's drop highlight and its can-merge marker.</summary>
public sealed class TransPos : Component
{
    /// <summary>Shown under the cell a carried soldier would drop into.</summary>
    public GameObject? GreenBorder;
    /// <summary>Shown while another soldier of the same type and level stands in the grid.</summary>
    public GameObject? fx_CanMerge;
}
