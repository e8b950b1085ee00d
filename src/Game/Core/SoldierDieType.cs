namespace Game.Core;

/// <summary>How a runner dies on the road.</summary>
public enum SoldierDieType { Trap = 0, Fall = 1, Disappear = 2 }
