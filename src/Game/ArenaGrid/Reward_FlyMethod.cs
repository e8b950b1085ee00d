namespace Game.ArenaGrid;

/// <summary>The two ways rewards fly: curved gems without delay, or a burst of coins flying straight one after another.</summary>
public enum Reward_FlyMethod
{
    NoDelay_and_Curve = 0,
    Delay_and_Straight = 1,
}
