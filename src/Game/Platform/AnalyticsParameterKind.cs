namespace Game.Platform;

/// <summary>The three kinds of value an analytics event parameter can carry.</summary>
public enum AnalyticsParameterKind { Text, Integer, Floating }
