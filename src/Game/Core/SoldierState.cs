/*
 * Numbers a soldier's states consecutively, not as combinable flags; an unset field reads Normal.
 */
namespace Game.Core;

public enum SoldierState { Normal = 0, Run = 1, Merge = 2, Fight = 3, DieBattle = 4, DieRun = 5, Lock = 6, victory = 7 }
