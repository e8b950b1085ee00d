using System.Collections;
using System.Globalization;
using Engine;
using Game.ArenaGrid;
using Game.Core;
using Game.Run;
using Game.Run.Soldiers;

namespace Game.Flow;

// The end of the level: the battle's result.
public sealed partial class LevelManager
{
    /// <summary>Seconds between a lost battle and the end-of-level popup.</summary>
    public const float DefeatPopupDelay = 2f;

    /// <summary>True once the level has been won or lost; the result never changes after that.</summary>
    public bool isLevelEnded { get; private set; }
    /// <summary>True when the level was won, false when lost or not ended.</summary>
    public bool isWin { get; private set; }

    // ---- seams for the parts of the game that land later ----

    /// <summary>The main HUD's victory sequence (it opens the end-of-level popup as a victory); logged until wired.</summary>
    public Action? formMainWin;
    /// <summary>Opens the end-of-level popup, as a victory (true) or a defeat (false); logged until wired.</summary>
    public Action<bool>? showPopupEndLevel;

    /// <summary>Reports the level end: "level_id", "level_retry", "ingame_duration" and "result", as texts.</summary>
    public event Action<string, string, string, string>? LevelEnded;
    /// <summary>Reports the level win: "level_id", "level_retry" and "ingame_duration" ("normal").</summary>
    public event Action<string, string, string>? LevelWon;
    /// <summary>Reports the level fail: "level_id", "level_retry" and "ingame_duration".</summary>
    public event Action<string, string, string>? LevelFailed;
    /// <summary>Reports the checkpoint end with the saved number of levels won.</summary>
    public event Action<int>? CheckPointEnded;

    private bool _winPending;

    /// <summary>
    /// Ends the level as won: stops the crowd agents, puts the player's arena soldiers (the dead too, who
    /// ignore it) into their victory state, reports the end and hands over to the HUD. Does nothing once
    /// the level has ended.
    /// </summary>
    public void WIN()
    {
        if (isLevelEnded) return;
        isLevelEnded = true;
        isWin = true;
        agentSystem?.SetActive(false);
        if (Arena.Exists) Cheer(Arena.ins!.soldiersInArena);
        var save = Save();
        string id = Decimal(save.allLevelWin), retry = Decimal(save.TrackRetryCurrentLevel - 1);
        LevelEnded?.Invoke(id, retry, Decimal(currentTimePlay), "win");
        LevelWon?.Invoke(id, retry, "normal");
        CheckPointEnded?.Invoke(save.allLevelWin);
        if (formMainWin != null) formMainWin();
        else Host.Log.Info("Level won (the HUD's victory is not wired yet)");
    }

    /// <summary>
    /// Ends the level as lost: stops the crowd agents, puts the enemies into their victory state, reports
    /// the end and opens the end-of-level popup as a defeat 2 s later. Does nothing once the level has ended.
    /// </summary>
    public void LOSE()
    {
        if (isLevelEnded) return;
        isLevelEnded = true;
        isWin = false;
        agentSystem?.SetActive(false);
        if (Arena.Exists) Cheer(Arena.ins!.enemyInArena);
        var save = Save();
        string id = Decimal(save.allLevelWin), retry = Decimal(save.TrackRetryCurrentLevel - 1), time = Decimal(currentTimePlay);
        LevelEnded?.Invoke(id, retry, time, "lose");
        LevelFailed?.Invoke(id, retry, time);
        Timer.Schedule(this, DefeatPopupDelay, ShowDefeat);
    }

    /// <summary>Puts the living soldiers of the winning side into their victory state.</summary>
    private static void Cheer(List<SoldierBase> side)
    {
        for (int i = 0; i < side.Count; i++)
            if (Alive(side[i])) side[i].SwitchState(side[i].victoryState);
    }

    /// <summary>
    /// Wins the level at the end of this frame, unless the player's last soldier falls before then. A
    /// battle can end with both sides' last soldiers falling in one frame; the loss then stands, whichever
    /// blow landed first, and the level is never both won and lost.
    /// </summary>
    public void WinAtEndOfFrame()
    {
        if (isLevelEnded || _winPending) return;
        _winPending = true;
        StartRoutine(WinWhenFrameEnds());
    }

    private IEnumerator WinWhenFrameEnds()
    {
        yield return WaitForEndOfFrame.Instance;
        _winPending = false;
        WIN();
    }

    private void ShowDefeat()
    {
        if (showPopupEndLevel != null) showPopupEndLevel(false);
        else Host.Log.Info("Level lost (the end-of-level popup is not wired yet)");
    }
}
