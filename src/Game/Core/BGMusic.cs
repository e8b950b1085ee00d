namespace Game.Core;

/// <summary>Index of the background-music clip.</summary>
public enum BGMusic { Menu = 0, Run1 = 1, Run2 = 2, Battle = 3 }
