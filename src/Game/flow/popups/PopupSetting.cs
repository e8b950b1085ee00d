using Engine;
using Game.Core;

namespace Game.Flow;

/// <summary>The music and sound switches. They change the record only; it is stored with the next save.</summary>
public sealed class PopupSetting : PopupBase
{
    public GameObject? obj_MusicOn, obj_MusicOff;
    public GameObject? obj_SoundOn, obj_SoundOff;

    public const int VolumeOn = 80;

    protected override void OnEnable() => UpdateToggle();

    /// <summary>Shows the faces that match the record.</summary>
    public void UpdateToggle()
    {
        if (!DataManager.Exists) return;
        var save = DataManager.ins.gameSave;
        obj_MusicOn?.SetActive(save.volumeMusic > 0);
        obj_MusicOff?.SetActive(save.volumeMusic == 0);
        obj_SoundOn?.SetActive(save.volumeSound > 0);
        obj_SoundOff?.SetActive(save.volumeSound == 0);
    }

    public void Btn_Music()
    {
        if (!DataManager.Exists) return;
        var save = DataManager.ins.gameSave;
        save.volumeMusic = save.volumeMusic <= 0 ? VolumeOn : 0;
        // Switched on, the menu tune starts over whatever played; switched off, the player goes silent.
        if (SoundManager.Exists) SoundManager.ins.PlayMusic(BGMusic.Menu);
        UpdateToggle();
        GameSounds.Play(SoundEffect.ClickButton);
    }

    /// <summary>The language row: moves on to the next language, which every text follows at once; the choice is kept.</summary>
    public void Btn_Language()
    {
        if (LanguageSwitch.Exists) LanguageSwitch.ins.Next();
        GameSounds.Play(SoundEffect.ClickButton);
    }

    public void Btn_Sound()
    {
        if (!DataManager.Exists) return;
        var save = DataManager.ins.gameSave;
        save.volumeSound = save.volumeSound <= 0 ? VolumeOn : 0;
        UpdateToggle();
        GameSounds.Play(SoundEffect.ClickButton);
    }
}
