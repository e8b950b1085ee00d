namespace Game.Core;

/// <summary>
/// The one place game code asks for a sound effect. Until the sound system is wired in, requests go to
/// <see cref="player"/> when one is set and are otherwise dropped.
/// </summary>
public static class GameSounds
{
    /// <summary>Receives every request; the sound manager sets it when it starts.</summary>
    public static Action<SoundEffect>? player;

    /// <summary>Plays clip 0 of the effect player named by <paramref name="effect"/>.</summary>
    public static void Play(SoundEffect effect) => player?.Invoke(effect);
}
