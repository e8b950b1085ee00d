namespace Game.Core;

/// <summary>Currencies; the value's name is reported to analytics.</summary>
public enum Currency { None = 0, Gold = 1 }
