/*
 * Builds one object tree per call: a root holding the manager and its own source, set up with the
 * loading music, and under it one player for the tunes and one per effect, each made by Player.
 * Clips come from GameSoundBank and are shared, while sources and Data_Sound entries are new.
 * Collecting the clips here does not synthesise them.
 */
using Engine;
using Game.Core;

namespace Game.Content.Sounds;

/// <summary>Builds a scene's <see cref="SoundManager"/>: the music player, one player per effect and the loading music.</summary>
public static class SoundRig
{
    public static SoundManager Build(EngineHost host)
    {
        var root = host.CreateObject("SoundManager");
        var own = root.AddComponent<AudioSource>();
        own.playOnAwake = false;
        var sm = root.AddComponent<SoundManager>();
        sm.audioSource = own;
        sm.dataMusic = new Data_Sound { clip = GameSoundBank.loadingMusic, volume = GameSoundBank.MusicVolume, isLoop = true };

        var tunes = GameSoundBank.music;
        var music = new Data_Sound[tunes.Count];
        for (int i = 0; i < tunes.Count; i++)
            music[i] = new Data_Sound { clip = tunes[i], volume = GameSoundBank.MusicVolume, isLoop = true };
        sm.bgMusic = Player(host, root.transform, "BGMusic", music);

        var clips = GameSoundBank.effects;
        sm.soundEffects = new SoundObject?[clips.Count];
        for (int i = 0; i < clips.Count; i++)
        {
            // The list position doubles as the SoundEffect value, because MakeEffects stores the
            // clips that way; it picks the volume and name, and soundEffects keeps the same order.
            var e = (SoundEffect)i;
            var data = new Data_Sound { clip = clips[i], volume = GameSoundBank.EffectVolume(e) };
            sm.soundEffects[i] = Player(host, root.transform, e.ToString(), new[] { data });
        }
        return sm;
    }

    private static SoundObject Player(EngineHost host, Transform parent, string name, Data_Sound[] clips)
    {
        var go = host.CreateObject(name, parent);
        go.AddComponent<AudioSource>().playOnAwake = false;
        var so = go.AddComponent<SoundObject>();
        so.listDataSound = clips;
        return so;
    }
}
