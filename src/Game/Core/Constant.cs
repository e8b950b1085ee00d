namespace Game.Core;

/// <summary>Economy constants.</summary>
public static class Constant
{
    /// <summary>Price of the first soldier of a kind bought with gold.</summary>
    public const int PRICE_BASE = 100;
    /// <summary>Price increase per soldier of that kind already bought with gold.</summary>
    public const int PRICE_STEP = 305;
    /// <summary>Gold reward of the first level.</summary>
    public const int REWARD_BASE = 200;
    /// <summary>Reward increase per won level.</summary>
    public const int REWARD_STEP = 300;
    /// <summary>Epoch of the saved lucky-spin time, local time.</summary>
    public static readonly DateTime ORIGINAL_TIME = new(2022, 11, 16, 0, 0, 0, DateTimeKind.Unspecified);
}
