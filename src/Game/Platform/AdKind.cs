namespace Game.Platform;

/// <summary>The advertisement formats the game shows.</summary>
public enum AdKind { Interstitial, Rewarded, Banner }
