namespace Game.Core;

/// <summary>The kind of a lucky-spin slice.</summary>
#pragma warning disable IDE1006 // the saved and shown name starts in lower case
public enum spinRewardType { Gold = 0, MeleeCard = 1, RangeCard = 2 }
#pragma warning restore IDE1006
