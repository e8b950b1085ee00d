namespace Game.Run.Battle;

/// <summary>Where a battle stands after a death.</summary>
public enum BattleResult
{
    /// <summary>Both sides still have a living soldier.</summary>
    GoesOn,
    /// <summary>No soldier of the player lives.</summary>
    Lost,
    /// <summary>Some soldier of the player lives and no enemy does.</summary>
    Won,
}
