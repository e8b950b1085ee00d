using Engine;

namespace Game.Core;

/// <summary>
/// The scene's sound: the background-music player (clips indexed by <see cref="BGMusic"/>), one player per
/// <see cref="SoundEffect"/>, and its own audio player for the loading music. It answers every
/// <see cref="GameSounds"/> request while it lives.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    /// <summary>Plays the loading music.</summary>
    public AudioSource? audioSource;
    public Data_Sound? dataMusic;
    /// <summary>Every sound player that has started at least once, each once.</summary>
    public List<SoundObject> listSound = new();
    public SoundObject? bgMusic;
    public SoundObject?[] soundEffects = Array.Empty<SoundObject?>();

    protected override void Awake()
    {
        base.Awake();
        if (ins != this) return;
        // A listener someone else put there (a test recording the requests) keeps them. Ours goes
        // with this object when the scene is replaced.
        if (!GameSounds.Exists) gameObject.AddComponent<GameSounds>().player = PlayEffect;
    }

    /// <summary>Plays clip 0 of the effect's player at that clip's own pitch.</summary>
    public void PlayEffect(SoundEffect effect)
    {
        int i = (int)effect;
        if (i >= 0 && i < soundEffects.Length) soundEffects[i]?.PlaySound(0, -1);
    }

    /// <summary>Starts <paramref name="music"/> from its beginning on the music player, whatever played before.</summary>
    public void PlayMusic(BGMusic music) => bgMusic?.PlaySound((int)music, -1);

    /// <summary>Holds the background music.</summary>
    public void PauseMusic() => bgMusic?.Pause();

    /// <summary>Starts the loading music, unless the music is switched off.</summary>
    public void ReloadMusic()
    {
        if (dataMusic?.clip == null || !DataManager.Exists || audioSource == null) return;
        var save = DataManager.ins.gameSave;
        if (save == null) return;
        audioSource.clip = dataMusic.clip;
        audioSource.volume = dataMusic.volume * save.volumeMusic * 0.01f;
        audioSource.loop = dataMusic.isLoop;
        if (audioSource.volume > 0.01f) audioSource.Play();
    }

    public void PauseAllSound() => ForEach(s => s.Pause(), a => a.Pause());

    public void UnPauseAllSound() => ForEach(s => s.UnPause(), a => a.UnPause());

    public void EnableAllSound() => ForEach(s => s.Enable(), a => a.enabled = true);

    public void DisableAllSound() => ForEach(s => s.Disable(), a => a.enabled = false);

    /// <summary>Drops the players that no longer exist, from the last to the first.</summary>
    public void ReloadListAllSound()
    {
        for (int i = listSound.Count - 1; i >= 0; i--)
            if (!Alive(listSound[i])) listSound.RemoveAt(i);
    }

    /// <summary>Remembers a player that has started, once.</summary>
    internal void Track(SoundObject player)
    {
        if (!listSound.Contains(player)) listSound.Add(player);
    }

    private void ForEach(Action<SoundObject> onPlayer, Action<AudioSource> onOwn)
    {
        for (int i = 0; i < listSound.Count; i++)
            if (Alive(listSound[i])) onPlayer(listSound[i]);
        if (audioSource != null) onOwn(audioSource);
    }
}
