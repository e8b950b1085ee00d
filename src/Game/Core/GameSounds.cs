namespace Game.Core;

/// <summary>
/// The one place game code asks for a sound effect. Requests go to <see cref="player"/> of the live
/// instance; with no instance, or no player set, they are dropped. The sound manager adds this
/// component next to itself and sets <see cref="player"/>; it lives and dies with that object's host,
/// so a new host starts silent instead of playing into the last one's sound manager.
/// </summary>
public sealed class GameSounds : Singleton<GameSounds>
{
    /// <summary>Receives every request.</summary>
    public Action<SoundEffect>? player;

    /// <summary>Plays clip 0 of the effect player named by <paramref name="effect"/>.</summary>
    public static void Play(SoundEffect effect)
    {
        if (Exists) ins.player?.Invoke(effect);
    }
}
