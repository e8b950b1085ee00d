namespace Game.Core;

/// <summary>The game's scenes; a value's name is the name of the scene that is loaded.</summary>
public enum Scene { Loading = 0, Home = 1, Main = 2 }
