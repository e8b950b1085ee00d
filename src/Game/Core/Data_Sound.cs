using Engine;

namespace Game.Core;

/// <summary>One clip with the way it is played.</summary>
public sealed class Data_Sound
{
    public AudioClip? clip;
    /// <summary>Clip loudness, 0 to 1, before the player's music or sound setting.</summary>
    public float volume = 1f;
    /// <summary>Seconds between the play request and the clip starting.</summary>
    public float delay;
    public float pitch = 1f;
    /// <summary>A looping clip counts as music for the volume settings.</summary>
    public bool isLoop;
}
