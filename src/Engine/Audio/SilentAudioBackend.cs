namespace Engine;

/// <summary>
/// An audio back end that makes no sound but keeps track of every voice as a device would: a delayed
/// voice starts when its delay runs out, a voice moves through its clip at its pitch (so a clip of
/// length L ends after L / pitch seconds), a looping voice wraps round, a paused one holds still.
/// It is the host's default, the one headless runs use, and the base of the desktop's device back end,
/// which overrides the <c>On…</c> hooks to drive real sounds.
/// </summary>
public class SilentAudioBackend : IAudioBackend
{
    /// <summary>Lowest pitch a voice moves at; lower values are raised to it.</summary>
    public const float MinPitch = 0.01f;
    /// <summary>Highest pitch a voice moves at; higher values are lowered to it.</summary>
    public const float MaxPitch = 4f;

    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _free = new();
    private readonly Dictionary<AudioClip, int> _playCounts = new();
    private int _nextHandle = 1;
    private readonly List<int> _held = new();

    /// <summary>One clip being played. Back ends that drive a device keep their sound in <see cref="deviceSound"/>.</summary>
    protected sealed class Voice
    {
        public int handle;
        public AudioClip clip = null!;
        public float volume;
        public float pitch;
        public bool loop;
        public AudioVoiceState state;
        /// <summary>The state to return to when unpaused.</summary>
        public AudioVoiceState resumeState;
        public float delayLeft;
        /// <summary>Position in the clip, in clip seconds.</summary>
        public float time;
        /// <summary>Real seconds the voice has been sounding (pauses and the delay excluded).</summary>
        public float playedSeconds;
        public object? deviceSound;
    }

    /// <summary>Number of <see cref="Play"/> calls so far.</summary>
    public int PlayCount { get; private set; }
    /// <summary>The volume given by the last Play or SetVolume call.</summary>
    public float LastVolume { get; private set; } = 1f;
    /// <summary>The pitch given by the last Play or SetPitch call (after clamping).</summary>
    public float LastPitch { get; private set; } = 1f;
    /// <summary>The clip of the last Play call.</summary>
    public AudioClip? LastClip { get; private set; }
    /// <summary>Voices that are scheduled, playing or paused.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>How many times <paramref name="clip"/> was played.</summary>
    public int PlayCountOf(AudioClip clip) => _playCounts.TryGetValue(clip, out var n) ? n : 0;

    /// <summary>True while the voice is sounding (not while scheduled or paused).</summary>
    public bool IsPlaying(int voice) => GetState(voice) == AudioVoiceState.Playing;

    /// <summary>True while any voice of <paramref name="clip"/> is sounding.</summary>
    public bool IsPlaying(AudioClip clip)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].clip == clip && _voices[i].state == AudioVoiceState.Playing) return true;
        return false;
    }

    /// <summary>Real seconds a voice has been sounding so far; 0 once it ended.</summary>
    public float GetPlayedSeconds(int voice) => Find(voice)?.playedSeconds ?? 0f;

    /// <summary>The current volume of a voice; 0 once it ended.</summary>
    public float GetVolume(int voice) => Find(voice)?.volume ?? 0f;

    /// <summary>The current pitch of a voice; 0 once it ended.</summary>
    public float GetPitch(int voice) => Find(voice)?.pitch ?? 0f;

    public int Play(AudioClip clip, float volume, float pitch, bool loop, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = _free.Count > 0 ? _free.Pop() : new Voice();
        v.handle = _nextHandle++;
        if (_nextHandle == int.MaxValue) _nextHandle = 1;
        v.clip = clip;
        v.volume = Math.Clamp(volume, 0f, 1f);
        v.pitch = Math.Clamp(pitch, MinPitch, MaxPitch);
        v.loop = loop;
        v.time = 0;
        v.playedSeconds = 0;
        v.deviceSound = null;
        v.delayLeft = Math.Max(0f, delay);
        v.state = v.delayLeft > 0 ? AudioVoiceState.Scheduled : AudioVoiceState.Playing;
        _voices.Add(v);
        PlayCount++;
        _playCounts[clip] = PlayCountOf(clip) + 1;
        LastClip = clip;
        LastVolume = v.volume;
        LastPitch = v.pitch;
        if (v.state == AudioVoiceState.Playing) OnVoiceStarted(v);
        return v.handle;
    }

    public void Stop(int voice)
    {
        int i = IndexOf(voice);
        if (i >= 0) End(i);
    }

    public void Pause(int voice)
    {
        var v = Find(voice);
        if (v == null || v.state == AudioVoiceState.Paused) return;
        v.resumeState = v.state;
        v.state = AudioVoiceState.Paused;
        if (v.resumeState == AudioVoiceState.Playing) OnVoicePaused(v);
    }

    public void UnPause(int voice)
    {
        var v = Find(voice);
        if (v == null || v.state != AudioVoiceState.Paused) return;
        v.state = v.resumeState;
        if (v.state == AudioVoiceState.Playing) OnVoiceResumed(v);
    }

    public void SetVolume(int voice, float volume)
    {
        LastVolume = Math.Clamp(volume, 0f, 1f);
        var v = Find(voice);
        if (v == null) return;
        v.volume = LastVolume;
        OnVoiceChanged(v);
    }

    public void SetPitch(int voice, float pitch)
    {
        LastPitch = Math.Clamp(pitch, MinPitch, MaxPitch);
        var v = Find(voice);
        if (v == null) return;
        v.pitch = LastPitch;
        OnVoiceChanged(v);
    }

    public void SetLoop(int voice, bool loop)
    {
        var v = Find(voice);
        if (v != null) v.loop = loop;
    }

    public AudioVoiceState GetState(int voice) => Find(voice)?.state ?? AudioVoiceState.None;

    public float GetTime(int voice) => Find(voice)?.time ?? 0f;

    public virtual void Advance(float seconds)
    {
        if (seconds <= 0) return;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            float dt = seconds;
            if (v.state == AudioVoiceState.Scheduled)
            {
                v.delayLeft -= dt;
                if (v.delayLeft > 0) continue;
                dt = -v.delayLeft;
                v.delayLeft = 0;
                v.state = AudioVoiceState.Playing;
                OnVoiceStarted(v);
            }
            if (v.state != AudioVoiceState.Playing) continue;
            float length = v.clip.length;
            v.time += dt * v.pitch;
            v.playedSeconds += dt;
            if (v.time < length) continue;
            if (v.loop && length > 0)
            {
                v.time %= length;
                OnVoiceLooped(v);
            }
            else End(i);
        }
    }

    /// <summary>
    /// Pauses every voice that is sounding or waiting for its delay (the whole game falls silent where it
    /// is); <see cref="ReleaseAll"/> resumes exactly those, leaving the ones that were already paused.
    /// </summary>
    public void HoldAll()
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.state is AudioVoiceState.Playing or AudioVoiceState.Scheduled && !_held.Contains(v.handle)) _held.Add(v.handle);
        }
        foreach (int handle in _held) Pause(handle);
    }

    /// <summary>Resumes the voices <see cref="HoldAll"/> paused that still exist.</summary>
    public void ReleaseAll()
    {
        foreach (int handle in _held) UnPause(handle);
        _held.Clear();
    }

    /// <summary>Stops every voice.</summary>
    public void StopAll()
    {
        for (int i = _voices.Count - 1; i >= 0; i--) End(i);
    }

    /// <summary>Called when a voice begins to sound (at once, or when its delay ran out).</summary>
    protected virtual void OnVoiceStarted(Voice voice) { }
    /// <summary>Called when a sounding voice is paused.</summary>
    protected virtual void OnVoicePaused(Voice voice) { }
    /// <summary>Called when a paused voice sounds again.</summary>
    protected virtual void OnVoiceResumed(Voice voice) { }
    /// <summary>Called after a voice's volume or pitch changed.</summary>
    protected virtual void OnVoiceChanged(Voice voice) { }
    /// <summary>Called when a looping voice wrapped round to the clip's start.</summary>
    protected virtual void OnVoiceLooped(Voice voice) { }
    /// <summary>Called when a voice ended or was stopped, just before it is forgotten.</summary>
    protected virtual void OnVoiceEnded(Voice voice) { }

    /// <summary>The voices that are scheduled, playing or paused, for back ends that poll their device.</summary>
    protected IReadOnlyList<Voice> Voices => _voices;

    private void End(int index)
    {
        var v = _voices[index];
        OnVoiceEnded(v);
        v.state = AudioVoiceState.None;
        v.clip = null!;
        v.deviceSound = null;
        int last = _voices.Count - 1;
        _voices[index] = _voices[last];
        _voices.RemoveAt(last);
        _free.Push(v);
    }

    private int IndexOf(int handle)
    {
        if (handle == 0) return -1;
        for (int i = 0; i < _voices.Count; i++) if (_voices[i].handle == handle) return i;
        return -1;
    }

    private Voice? Find(int handle)
    {
        int i = IndexOf(handle);
        return i >= 0 ? _voices[i] : null;
    }
}
