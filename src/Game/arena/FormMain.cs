using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Game.Core;
using Game.Flow;
using Game.Run;

namespace Game.ArenaGrid;

/// <summary>
/// The screen over the level in the main scene: the start panel before the run (level label, start
/// button, hand hint, spin, roster and settings), the keys while running, the arena panel with the buy
/// buttons and the fight button, and the victory sequence that leads to the end-of-level popup. Buying
/// and the extra-coin offer are in FormMain.Buy.cs; the run bar, the soldier badges and the flight of
/// the runners that found no cell in FormMain.Look.cs.
/// </summary>
public sealed partial class FormMain : Behaviour
{
    /// <summary>The level label's prefix in the default language; the label itself follows the language chosen.</summary>
    public const string LevelPrefix = "关卡 ";

    public GameObject? obj_btnStart;
    public GameObject? obj_StartGame;
    public GameObject? obj_Battle;
    public GameObject? obj_UseGoldMelee, obj_UsegoldRanger;
    public GameObject? obj_WatchAds_Melee, obj_WatchAds_Ranger;
    public GameObject? obj_FreeMelee, obj_FreeRanger;
    public GameObject? obj_Spinable;
    public GameObject? obj_Cooldown;
    public GameObject?[] obj_Keys = new GameObject?[3];
    public GameObject?[] obj_EmptyKeys = new GameObject?[3];
    public Transform? collectedKeysTransform;
    public Transform? spinImageTransform;
    /// <summary>Brings the key bar in and takes it out again: starts and ends at 0.</summary>
    public AnimationCurve showKeysCurve = new(new Keyframe(0f, 0f), new Keyframe(0.15f, 1f), new Keyframe(0.8f, 1f), new Keyframe(1f, 0f));
    public Transform? handTransform;
    public Transform? extraCoinTransform;
    public Text? txt_Level;
    public Text? txt_goldMelee, txt_GoldRanger;
    public Text? txt_Time;
    public Text? txt_countFreeMelee, txt_countFreeRanger;
    public Text? txt_extraGold;
    public FxOnSpawn[] fireworks = Array.Empty<FxOnSpawn>();
    public float time_1stFW = 0.6f;
    public float time_Popup = 1.6f;
    /// <summary>Seconds the victory fireworks take to play once through (every burst up and faded).</summary>
    public float time_FireworksShow = 3f;


    private static readonly WaitForSecondsRealtime RefreshWait = new(0.1f);

    private long _shownCooldown = -1;

    protected override void Start() => Show();

    /// <summary>Sets the form up for a new level: label, music, hand and spin animations, the extra-coin check and the refresh loop.</summary>
    public void Show()
    {
        isExtraCoinOpened = false;
        if (extraCoinTransform != null) extraCoinTransform.localScale = Vector3.One;
        var save = Save();
        if (txt_Level != null) WriteLevel(txt_Level, save.allLevelWin.ToString(CultureInfo.InvariantCulture));
        if (SceneController.Exists) SceneController.ins.setLevelLabel = t => { if (txt_Level != null) txt_Level.text = t; };
        var app = Host.Application;
        if (app.internetReachability == NetworkReachability.NotReachable && !app.isEditor && save.level >= 2 && SceneController.Exists)
            SceneController.ins.ShowPopupNoInternet();
        if (!MusicPlaying() && SoundManager.Exists) SoundManager.ins.PlayMusic(BGMusic.Menu);
        for (int i = 0; i < fireworks.Length; i++)
            if (fireworks[i] != null) fireworks[i].gameObject.SetActive(false);
        if (handTransform != null)
        {
            var p = handTransform.localPosition;
            handTransform.localPosition = new Vector3(-100f, p.Y, p.Z);
            handTransform.TweenLocalMoveX(150f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
        if (spinImageTransform != null)
        {
            spinImageTransform.localEulerAngles = Vector3.Zero;
            spinImageTransform.TweenLocalRotate(new Vector3(0f, 0f, -360f), 1f, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        }
        if (GameManager.Exists && !GameManager.ins.isRemoveBannerAds && save.allLevelWin >= 2) Adverts.ReloadBanner();
        CheckForExtraCoin();
        StartRoutine(Refresh());
        ShowLook();
    }

    private IEnumerator Refresh()
    {
        while (true)
        {
            UpdateUI();
            yield return RefreshWait;
        }
    }

    /// <summary>The spin button: its ready look once the cooldown is over, else the cooldown look with the time left.</summary>
    public void UpdateUI()
    {
        var now = Host.WallClock.Now;
        var reset = DataManager.Exists ? DataManager.ins.SpinResetAt(now) : default;
        var left = reset - now;
        // Free once the reset time lies before now, as the wheel itself decides.
        bool available = reset < now;
        obj_Spinable?.SetActive(available);
        obj_Cooldown?.SetActive(!available);
        if (available) return;
        // The text changes once a second: rebuild it only then.
        long whole = (long)left.TotalSeconds;
        if (whole == _shownCooldown || txt_Time == null) return;
        _shownCooldown = whole;
        txt_Time.text = CooldownText(left);
    }

    // The level label is its language's prefix and the number; it follows a change of language.
    private static void WriteLevel(Text label, string number)
    {
        var loc = label.gameObject.GetComponent<Game.Core.Strings.LocalizedText>();
        if (loc != null) loc.SetSuffix(number);
        else label.text = Game.Core.Strings.GameStrings.Get("hud.level") + number;
    }

    /// <summary>
    /// The cooldown as minutes and seconds, "04:05"; from an hour on with the hours before them,
    /// "2:04:05", and from a day on with the days, "3d 02:04:05", so a long wait never reads as a short one.
    /// </summary>
    public static string CooldownText(TimeSpan left)
    {
        var c = CultureInfo.InvariantCulture;
        if (left.TotalDays >= 1) return string.Format(c, "{0}d {1:00}:{2:00}:{3:00}", (long)left.TotalDays, left.Hours, left.Minutes, left.Seconds);
        if (left.TotalHours >= 1) return string.Format(c, "{0}:{1:00}:{2:00}", left.Hours, left.Minutes, left.Seconds);
        return string.Format(c, "{0:00}:{1:00}", left.Minutes, left.Seconds);
    }

    // ---- buttons ----

    public void Btn_Start()
    {
        if (Player.Exists) Player.ins.StartRun();
        obj_btnStart?.SetActive(false);
        obj_StartGame?.SetActive(false);
        if (SoundManager.Exists) SoundManager.ins.PlayMusic(Save().allLevelWin % 2 == 1 ? BGMusic.Run2 : BGMusic.Run1);
        StartRunLook();
    }

    public void Btn_Fight()
    {
        GameSounds.Play(SoundEffect.ClickButton);
        var arena = CurrentArena();
        arena?.StartBattle();
        if (SoundManager.Exists) SoundManager.ins.PlayMusic(BGMusic.Battle);
        obj_Battle?.SetActive(false);
        GameSounds.Play(SoundEffect.Fight);
    }

    public void Btn_LuckySpin()
    {
        GameSounds.Play(SoundEffect.ClickButton);
        if (SceneController.Exists) SceneController.ins.ShowPopupLuckySpin();
    }

    public void Btn_Settings()
    {
        GameSounds.Play(SoundEffect.ClickButton);
        if (SceneController.Exists) SceneController.ins.ShowPopupSetting();
    }

    public void Btn_AllCharacter()
    {
        GameSounds.Play(SoundEffect.ClickButton);
        if (SceneController.Exists) SceneController.ins.ShowPopupAllCharacter();
    }

    public void Btn_TxtLevel_Cheat()
    {
        if (GameManager.Exists && GameManager.ins.isCheat && SceneController.Exists) SceneController.ins.ShowPopupCheat();
    }

    // ---- keys ----

    /// <summary>Counts a key picked up on the road, fills the key icons and slides the key bar in and out.</summary>
    public void CollectKey()
    {
        var save = Save();
        save.keyCollected = Saturating.Add(save.keyCollected, 1);
        for (int i = 0; i < 3; i++)
        {
            bool got = i < save.keyCollected;
            if (i < obj_Keys.Length) obj_Keys[i]?.SetActive(got);
            if (i < obj_EmptyKeys.Length) obj_EmptyKeys[i]?.SetActive(!got);
        }
        if (collectedKeysTransform != null)
        {
            collectedKeysTransform.KillTweens();
            collectedKeysTransform.TweenLocalMoveX(0f, 1.5f).SetEase(showKeysCurve);
        }
    }

    // ---- victory ----

    /// <summary>The victory: music stops for the fanfare, fireworks go up, then the end-of-level popup opens as a victory.</summary>
    public void Win()
    {
        if (SoundManager.Exists) SoundManager.ins.PauseMusic();
        GameSounds.Play(SoundEffect.Victory);
        Timer.Schedule(this, EffectLength(SoundEffect.Victory), () => { if (SoundManager.Exists) SoundManager.ins.PlayMusic(BGMusic.Menu); });
        HideArenaLook();
        Timer.Schedule(this, time_1stFW, () =>
        {
            _fireworksLitAt = Host.Time.time;
            for (int i = 0; i < fireworks.Length && i < 2; i++)
            {
                var fw = fireworks[i];
                if (fw == null) continue;
                fw.gameObject.SetActive(true);
                fw.OnSpawnObject(null, 0f);
            }
            Timer.Schedule(this, time_Popup, () => { if (SceneController.Exists) SceneController.ins.ShowPopupEndLevel(true); });
        });
    }

    private float _fireworksLitAt = -1f;

    /// <summary>Seconds until the victory fireworks have played once through; 0 when they have, or never went up.</summary>
    public float FireworksLeft() =>
        _fireworksLitAt < 0f ? 0f : MathF.Max(0f, _fireworksLitAt + time_FireworksShow - Host.Time.time);

    /// <summary>Seconds of clip 0 of a sound effect's player; 0 without one.</summary>
    public static float EffectLength(SoundEffect effect)
    {
        if (!SoundManager.Exists) return 0f;
        var players = SoundManager.ins.soundEffects;
        int i = (int)effect;
        var clip = i < players.Length ? players[i]?.listDataSound is { Length: > 0 } list ? list[0]?.clip : null : null;
        return clip?.length ?? 0f;
    }

    private static bool MusicPlaying()
    {
        if (!SoundManager.Exists) return false;
        var source = SoundManager.ins.bgMusic?.source;
        return source != null && source.isPlaying;
    }

    private Arena? CurrentArena()
    {
        var lm = SceneController.Exists && SceneController.ins.levelManager != null ? SceneController.ins.levelManager : (LevelManager.Exists ? LevelManager.ins : null);
        var root = lm?.currentLevel != null ? lm.currentLevel.arena : null;
        var arena = root != null ? root.gameObject.GetComponent<Arena>() : null;
        return arena ?? (Arena.Exists ? Arena.ins : null);
    }

    private static GameSave Save() => DataManager.ins.gameSave;
}
