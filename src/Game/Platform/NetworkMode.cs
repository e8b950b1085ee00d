namespace Game.Platform;

/// <summary>How the game decides whether it is online: by asking the machine, or as a tester forces it.</summary>
public enum NetworkMode { Auto, Online, Offline }
