using System.Collections;
using System.Globalization;
using Engine;
using Game.Core;
using Game.Data;
using Game.Run;

namespace Game.Flow;

/// <summary>
/// Plays one level per load of the main scene: picks it (the developer's choice or the saved level),
/// makes it from the catalogue under <see cref="map"/>, reports its start, counts the seconds of play and
/// holds the level state. Winning and losing the battle are the arena's part of this component.
/// </summary>
public sealed partial class LevelManager : Singleton<LevelManager>
{
    /// <summary>The text logged when the asked-for level is not in the catalogue; the backtick is part of it.</summary>
    public const string MissingLevelText = "Khong co level nay` !, gen level cao nhat";

    private static readonly WaitForSeconds OneSecond = new(1f);

    private Routine? timer_count;
    public int currentTimePlay;
    public LevelState levelState = LevelState.RunMode;
    public GameObject? agentSystem;
    public Level? currentLevel;
    public Player? player;
    public Transform? map;
    /// <summary>The level catalogue (the game's, read from the assets at start-up).</summary>
    public LevelData? levelsData;
    /// <summary>Makes the template of a level from its file; the scene builder hands in the level builder.</summary>
    public Func<LevelFile, Template>? levelTemplates;

    /// <summary>Reports the checkpoint start with the saved number of levels won.</summary>
    public event Action<int>? CheckPointStarted;
    /// <summary>Reports the level start with "level_id" and "level_retry", as decimal texts.</summary>
    public event Action<string, string>? LevelStarted;

    public bool isCounting => timer_count != null && !timer_count.IsDone;

    protected override void Start()
    {
        int chosen = GameManager.Exists ? GameManager.ins.level : -1;
        InitLevel(chosen == -1 ? Save().level : chosen);
    }

    /// <summary>
    /// Makes and starts <paramref name="level"/>. A number missing from the catalogue is logged and the
    /// highest level is played; the saved level is then moved to it only for a developer's choice, so a
    /// saved level past the catalogue stays and keeps rising with every win. A number inside the catalogue
    /// whose file is broken plays the nearest valid level below it, logged, with the saved level unchanged.
    /// </summary>
    public void InitLevel(int level)
    {
        if (currentLevel != null)
        {
            if (Alive(currentLevel)) Destroy(currentLevel.gameObject);
            currentLevel = null;
        }
        var data = levelsData;
        LevelFile? file = null;
        bool missing = true;
        if (data != null) file = data.LevelOrHighest(level, out missing);
        if (missing)
        {
            Host.Log.Error(MissingLevelText);
            if (data != null && data.HighestLevel > 0 && GameManager.Exists && GameManager.ins.level != -1)
                Save().level = data.HighestLevel;
        }
        else if (file != null && file.level != level)
        {
            // The level's own file is broken: the nearest valid level below stands in, the saved level stays.
            Host.Log.Error(string.Create(CultureInfo.InvariantCulture, $"Level {level} cannot be played (its file is broken): playing level {file.level}"));
        }
        if (file == null)
        {
            Host.Log.Error("InitLevel: the level catalogue is empty");
        }
        else if (levelTemplates == null)
        {
            Host.Log.Error("InitLevel: no level builder");
        }
        else
        {
            var go = Instantiate(levelTemplates(file), map);
            currentLevel = go.GetComponent<Level>();
            if (currentLevel != null && player != null) currentLevel.PlaceCrowd(player);
        }

        var save = Save();
        CheckPointStarted?.Invoke(save.allLevelWin);
        LevelStarted?.Invoke(Decimal(save.allLevelWin), Decimal(save.TrackRetryCurrentLevel));
        save.TrackRetryCurrentLevel = Saturating.Add(save.TrackRetryCurrentLevel, 1);
        // A level made again in the same scene keeps one counter, not one per level made.
        StopRoutine(timer_count);
        timer_count = StartRoutine(CountPlayTime());
    }

    /// <summary>Sets the level state, then runs <paramref name="OnEnterState"/> at once.</summary>
    public void SwitchStateLevel(LevelState state, Action? OnEnterState)
    {
        levelState = state;
        OnEnterState?.Invoke();
    }

    // Nothing stops the counter: it ends with the scene, so it also counts after the level has ended.
    private IEnumerator CountPlayTime()
    {
        while (true)
        {
            yield return OneSecond;
            currentTimePlay += 1;
        }
    }

    private static GameSave Save() => DataManager.ins.gameSave;

    private static string Decimal(int v) => v.ToString(CultureInfo.InvariantCulture);
}
