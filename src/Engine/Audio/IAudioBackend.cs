namespace Engine;

/// <summary>
/// Plays clips on voices. Each <see cref="Play"/> makes a new voice and returns its handle; the
/// other calls act on that voice and do nothing for a handle that ended or never existed.
/// The host calls <see cref="Advance"/> once per frame with the frame's unscaled time, so sounds
/// keep playing while game time is slowed or frozen, as they do on a real device.
/// </summary>
public interface IAudioBackend
{
    /// <summary>
    /// Starts <paramref name="clip"/> after <paramref name="delay"/> seconds at <paramref name="volume"/>
    /// (0–1) and <paramref name="pitch"/> (playback speed, above 0). Returns the voice handle, never 0.
    /// </summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop, float delay = 0f);
    /// <summary>Stops a voice for good.</summary>
    void Stop(int voice);
    /// <summary>Holds a voice where it is (in its delay or its clip).</summary>
    void Pause(int voice);
    /// <summary>Resumes a paused voice.</summary>
    void UnPause(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);
    /// <summary>The state of a voice; <see cref="AudioVoiceState.None"/> once it ended.</summary>
    AudioVoiceState GetState(int voice);
    /// <summary>The playback position of a voice in clip seconds; 0 before it starts or after it ends.</summary>
    float GetTime(int voice);
    /// <summary>Moves every voice on by <paramref name="seconds"/> of real time.</summary>
    void Advance(float seconds);
}
