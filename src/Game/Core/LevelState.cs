/*
 * Numbers the game's four phases from 0, so an unset field reads HomeScreen.
 */
namespace Game.Core;

public enum LevelState { HomeScreen = 0, RunMode = 1, ArenaMode = 2, EndLevel = 3 }
