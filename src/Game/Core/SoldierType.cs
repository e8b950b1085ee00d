namespace Game.Core;

/// <summary>Soldier kind; saved as its integer value in the arena cells of the player record.</summary>
public enum SoldierType { Melee = 0, Range = 1 }
