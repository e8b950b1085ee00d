namespace Game.Content.Kinds;

/// <summary>The fields of a level file object beyond at, side, width and length that a kind reads; a field its kind does not read must be left out.</summary>
[Flags]
public enum ObjectFields
{
    None = 0,
    Value = 1 << 0,
    Pair = 1 << 1,
    Hidden = 1 << 2,
    RevealAt = 1 << 3,
    Radius = 1 << 4,
    Height = 1 << 5,
    BridgeWidth = 1 << 6,
    Type = 1 << 7,
    Level = 1 << 8,
}
