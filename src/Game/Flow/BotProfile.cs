namespace Game.Flow;

/// <summary>How well the autoplay bot plays: the balance lab runs many of each.</summary>
public enum BotProfile
{
    /// <summary>Plans the road far ahead and steers at once; merges every pair; buys with a plan for the grid.</summary>
    Expert,
    /// <summary>Sees the road late and steers imprecisely; buys whenever the gold pays; merges only pairs that stand side by side.</summary>
    Casual,
    /// <summary>Steers like a casual player and buys whenever the gold pays, but never merges.</summary>
    Newcomer,
}
