namespace Game.Flow;

/// <summary>What a key or gamepad button does with a <see cref="KeyButton"/>.</summary>
public enum KeyRole
{
    /// <summary>The screen's main button: Enter, Space, pad A or Start.</summary>
    Main,
    /// <summary>Buys a melee soldier: key 1 or pad X.</summary>
    BuyMelee,
    /// <summary>Buys a ranged soldier: key 2 or pad Y.</summary>
    BuyRange,
    /// <summary>Reached by moving the focus with the arrows (or the d-pad) and pressed with Enter; never the default.</summary>
    Other,
}
