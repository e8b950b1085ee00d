using Engine;

namespace Game.Core;

/// <summary>
/// A sound player: one audio player and the clips it can play. Loudness is read from the saved record at
/// every play (music setting for looping clips, sound setting for the rest), and a play whose loudness
/// comes out at or below 0.01 is not started, which is how the settings' switches silence the game.
/// </summary>
public sealed class SoundObject : Behaviour
{
    /// <summary>The clip played at start.</summary>
    public int id;
    /// <summary>Seconds before the play at start; 0 or less plays at once.</summary>
    public float delay = -1f;
    public bool playOnAwake;
    /// <summary>Picks the clip played at start at random.</summary>
    public bool playRandom;
    public Data_Sound[]? listDataSound;

    private AudioSource? audioSource;

    /// <summary>The audio player this sound player drives; null when its object has none.</summary>
    public AudioSource? source => audioSource;

    protected override void Awake() => audioSource = GetComponent<AudioSource>();

    protected override void Start()
    {
        if (playRandom && listDataSound != null && listDataSound.Length > 0) id = Util.rng.Next(listDataSound.Length);
        var data = ClipAt(id);
        var save = Record();
        if (data != null && save != null && audioSource != null)
        {
            audioSource.clip = data.clip;
            audioSource.volume = data.volume * save.volumeSound * 0.01f;
            audioSource.pitch = data.pitch;
            audioSource.loop = data.isLoop;
        }
        if (!playOnAwake) return;
        if (delay > 0) Timer.Schedule(this, delay, () => PlaySound(id, -1));
        else PlaySound(id, -1);
    }

    /// <summary>Plays clip <paramref name="id"/>; a negative <paramref name="pitch"/> keeps the clip's own pitch.</summary>
    public void PlaySound(int id, float pitch)
    {
        var data = ClipAt(id);
        var save = Record();
        if (data == null || save == null || audioSource == null) return;
        audioSource.clip = data.clip;
        audioSource.volume = data.volume * (data.isLoop ? save.volumeMusic : save.volumeSound) * 0.01f;
        audioSource.pitch = pitch >= 0 ? pitch : data.pitch;
        audioSource.loop = data.isLoop;
        if (audioSource.volume > 0.01f)
        {
            audioSource.PlayDelayed(data.delay);
            if (SoundManager.Exists) SoundManager.ins.Track(this);
        }
        else
        {
            // The player holds the new clip now; what it played before must not run on, silenced, beneath it.
            audioSource.Stop();
        }
    }

    public void Pause() => audioSource?.Pause();

    public void UnPause() => audioSource?.UnPause();

    public void Enable()
    {
        if (audioSource != null) audioSource.enabled = true;
    }

    public void Disable()
    {
        if (audioSource != null) audioSource.enabled = false;
    }

    private Data_Sound? ClipAt(int index)
    {
        if (listDataSound == null || index < 0 || index >= listDataSound.Length) return null;
        var data = listDataSound[index];
        return data?.clip == null ? null : data;
    }

    private static GameSave? Record() => DataManager.Exists ? DataManager.ins.gameSave : null;
}
