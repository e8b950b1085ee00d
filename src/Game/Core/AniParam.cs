namespace Game.Core;

/// <summary>Animation parameters; each value's name is the parameter name that is hashed.</summary>
public enum AniParam
{
    None = 0, B_Damaged = 1, B_Drown = 2, B_Lose = 3, B_Win = 4, F_RunForm = 5, F_Speed = 6, T_Attack = 7,
    T_BackHit = 8, T_FrontHit = 9, B_StyleDance = 10, T_Dances = 11, T_IdleHome = 12, T_IdleScratchHead = 13,
    T_IdleWaveHand = 14, T_VictoryCup = 15,
}
