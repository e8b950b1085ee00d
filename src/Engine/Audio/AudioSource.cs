namespace Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/> through the host's <see cref="EngineHost.Audio"/> back end.
/// With <see cref="playOnAwake"/> it starts each time it becomes active and enabled; it stops (one-shots
/// included) whenever it is disabled, its object deactivated, or either destroyed.
/// Volume, pitch, loop and mute changes reach a sound that is already playing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? clip;
    /// <summary>Starts <see cref="clip"/> whenever the source becomes active and enabled.</summary>
    public bool playOnAwake = true;

    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    private int _voice;
    private readonly List<int> _oneShots = new();

    /// <summary>Loudness from 0 to 1; values outside are clamped.</summary>
    public float volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); PushVolume(); }
    }

    /// <summary>Playback speed; 2 plays an octave higher in half the time. Clamped to the back end's range.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, SilentAudioBackend.MinPitch, SilentAudioBackend.MaxPitch);
            if (_voice != 0) Backend.SetPitch(_voice, _pitch);
        }
    }

    /// <summary>Whether the clip starts over when it ends.</summary>
    public bool loop
    {
        get => _loop;
        set { _loop = value; if (_voice != 0) Backend.SetLoop(_voice, value); }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool mute
    {
        get => _mute;
        set { _mute = value; PushVolume(); }
    }

    /// <summary>True from <see cref="Play"/> or <see cref="PlayDelayed"/> until the clip ends or is stopped; false while paused.</summary>
    public bool isPlaying
    {
        get
        {
            var s = _voice == 0 ? AudioVoiceState.None : Backend.GetState(_voice);
            return s == AudioVoiceState.Playing || s == AudioVoiceState.Scheduled;
        }
    }

    /// <summary>True while paused by <see cref="Pause"/>.</summary>
    public bool isPaused => _voice != 0 && Backend.GetState(_voice) == AudioVoiceState.Paused;

    /// <summary>The playback position in clip seconds; 0 when nothing plays.</summary>
    public float time => _voice == 0 ? 0f : Backend.GetTime(_voice);

    private float EffectiveVolume => _mute ? 0f : _volume;
    private IAudioBackend Backend => Host.Audio;

    /// <summary>Plays <see cref="clip"/> from its start, replacing what this source was playing.</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Plays <see cref="clip"/> from its start after <paramref name="seconds"/>, replacing what this source was playing.</summary>
    public void PlayDelayed(float seconds)
    {
        StopMain();
        if (clip == null || !isActiveAndEnabled) return;
        _voice = Backend.Play(clip, EffectiveVolume, _pitch, _loop, seconds);
    }

    /// <summary>
    /// Plays <paramref name="oneShot"/> once over whatever this source plays, at the source's volume times
    /// <paramref name="volumeScale"/>. Later volume changes do not reach it; stopping or disabling the source stops it.
    /// </summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (!isActiveAndEnabled) return;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (Backend.GetState(_oneShots[i]) == AudioVoiceState.None) _oneShots.RemoveAt(i);
        _oneShots.Add(Backend.Play(oneShot, EffectiveVolume * Math.Clamp(volumeScale, 0f, 1f), _pitch, false));
    }

    /// <summary>Stops the clip and any one-shots.</summary>
    public void Stop()
    {
        StopMain();
        for (int i = 0; i < _oneShots.Count; i++) Backend.Stop(_oneShots[i]);
        _oneShots.Clear();
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> resumes it.</summary>
    public void Pause()
    {
        if (_voice != 0) Backend.Pause(_voice);
    }

    /// <summary>Resumes a clip held by <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (_voice != 0) Backend.UnPause(_voice);
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    private void StopMain()
    {
        if (_voice == 0) return;
        Backend.Stop(_voice);
        _voice = 0;
    }

    private void PushVolume()
    {
        if (_voice != 0) Backend.SetVolume(_voice, EffectiveVolume);
    }
}
