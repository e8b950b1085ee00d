namespace Game.Content.Sounds;

/// <summary>Oscillator shapes of the game's synthesiser.</summary>
public enum Wave { Sine, Triangle, Square, Saw }
