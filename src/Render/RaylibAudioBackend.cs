using Engine;
using Raylib_cs;

namespace Render;

/// <summary>
/// Plays clips on the sound device through Raylib. Voices are tracked exactly as by
/// <see cref="SilentAudioBackend"/>, so the game sees the same state with or without a device; when
/// the device is ready each sounding voice also has a Raylib sound. A clip is turned into a sound once
/// (from an in-memory WAV) and cached; overlapping voices of one clip play on aliases of that sound.
/// Without a device (a headless machine, a CI box) nothing is loaded and the back end is silent.
/// </summary>
public sealed class RaylibAudioBackend : SilentAudioBackend, IDisposable
{
    private readonly Log _log;
    private readonly Dictionary<AudioClip, ClipSounds> _cache = new();
    private bool _open;

    private sealed class ClipSounds
    {
        public Sound main;
        public bool mainInUse;
        public readonly List<Sound> spareAliases = new();
        public readonly List<Sound> allAliases = new();
    }

    private sealed class VoiceSound
    {
        public ClipSounds owner = null!;
        public Sound sound;
        public bool isMain;
    }

    private readonly Stack<VoiceSound> _freeVoiceSounds = new();

    /// <summary>Opens the default sound device. Check <see cref="DeviceReady"/> for whether it opened.</summary>
    public RaylibAudioBackend(Log log)
    {
        _log = log;
        if (!SoundDeviceMayExist())
        {
            // Opening no device fills stderr with ALSA complaints and costs start-up time.
            log.Info("Audio: this machine has no sound device; sounds are tracked but not heard");
            return;
        }
        Raylib.InitAudioDevice();
        _open = true;
        DeviceReady = Raylib.IsAudioDeviceReady();
        if (!DeviceReady) log.Warning("Audio: no sound device; sounds are tracked but not heard");
    }

    /// <summary>
    /// False only on a Linux machine with no sound card and no sound server to talk to, where opening the
    /// device is sure to fail. An ALSA configuration given through ALSA_CONFIG_PATH is always tried.
    /// </summary>
    public static bool SoundDeviceMayExist()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        return false;
    }

    /// <summary>True when a sound device opened; otherwise the back end stays silent.</summary>
    public bool DeviceReady { get; }

    /// <summary>Number of clips turned into device sounds so far.</summary>
    public int CachedClipCount => _cache.Count;

    protected override void OnVoiceStarted(Voice voice)
    {
        if (!DeviceReady) return;
        var vs = Acquire(voice.clip);
        if (vs == null) return;
        voice.deviceSound = vs;
        Apply(voice, vs.sound);
        Raylib.PlaySound(vs.sound);
    }

    protected override void OnVoicePaused(Voice voice)
    {
        if (voice.deviceSound is VoiceSound vs) Raylib.PauseSound(vs.sound);
    }

    protected override void OnVoiceResumed(Voice voice)
    {
        if (voice.deviceSound is VoiceSound vs) Raylib.ResumeSound(vs.sound);
    }

    protected override void OnVoiceChanged(Voice voice)
    {
        if (voice.deviceSound is VoiceSound vs) Apply(voice, vs.sound);
    }

    protected override void OnVoiceEnded(Voice voice)
    {
        if (voice.deviceSound is not VoiceSound vs) return;
        Raylib.StopSound(vs.sound);
        Release(vs);
    }

    public override void Advance(float seconds)
    {
        base.Advance(seconds);
        if (!DeviceReady) return;
        // A looping voice whose device sound ran out starts it again.
        var voices = Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.loop && v.state == AudioVoiceState.Playing && v.deviceSound is VoiceSound vs && !Raylib.IsSoundPlaying(vs.sound))
                Raylib.PlaySound(vs.sound);
        }
    }

    private static void Apply(Voice voice, Sound sound)
    {
        Raylib.SetSoundVolume(sound, voice.volume);
        Raylib.SetSoundPitch(sound, voice.pitch);
    }

    private VoiceSound? Acquire(AudioClip clip)
    {
        if (!_cache.TryGetValue(clip, out var sounds))
        {
            var loaded = Load(clip);
            if (loaded == null) return null;
            sounds = new ClipSounds { main = loaded.Value };
            _cache[clip] = sounds;
        }
        var vs = _freeVoiceSounds.Count > 0 ? _freeVoiceSounds.Pop() : new VoiceSound();
        vs.owner = sounds;
        if (!sounds.mainInUse)
        {
            sounds.mainInUse = true;
            vs.sound = sounds.main;
            vs.isMain = true;
        }
        else
        {
            if (sounds.spareAliases.Count > 0)
            {
                vs.sound = sounds.spareAliases[^1];
                sounds.spareAliases.RemoveAt(sounds.spareAliases.Count - 1);
            }
            else
            {
                vs.sound = Raylib.LoadSoundAlias(sounds.main);
                sounds.allAliases.Add(vs.sound);
            }
            vs.isMain = false;
        }
        return vs;
    }

    private void Release(VoiceSound vs)
    {
        if (vs.isMain) vs.owner.mainInUse = false;
        else vs.owner.spareAliases.Add(vs.sound);
        vs.owner = null!;
        _freeVoiceSounds.Push(vs);
    }

    private Sound? Load(AudioClip clip)
    {
        if (clip.samples == 0) return null;
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.EncodeWav());
        if (!Raylib.IsWaveValid(wave))
        {
            _log.Error($"Audio: could not build a sound from clip '{clip.name}'");
            return null;
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Error($"Audio: the device refused clip '{clip.name}'");
            return null;
        }
        return sound;
    }

    /// <summary>Stops every voice, unloads the cached sounds and closes the device.</summary>
    public void Dispose()
    {
        if (!_open) return;
        StopAll();
        foreach (var sounds in _cache.Values)
        {
            foreach (var alias in sounds.allAliases) Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(sounds.main);
        }
        _cache.Clear();
        if (DeviceReady) Raylib.CloseAudioDevice();
        _open = false;
    }
}
