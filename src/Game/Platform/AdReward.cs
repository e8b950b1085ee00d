namespace Game.Platform;

/// <summary>The reward a rewarded advertisement grants (the game pays its own reward and reads neither).</summary>
public readonly record struct AdReward(string label, int amount);
