using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.ArenaGrid;
using Game.Core;
using Game.Platform;
using Game.Run;
using Game.Meta;
using Game.Run.Soldiers;

namespace Game.Flow;

// The bot on the screens: buying and merging on the arena, the end-of-level and lose popups, adverts,
// the report of each level and the stop after the asked number of levels.
public sealed partial class AutoplayBot
{
    /// <summary>The CSV columns of <see cref="reportFile"/>, one line per finished level.</summary>
    public const string ReportColumns = "level,attempt,result,runners_at_arena,enemy_hp,damage_percent,gold_before,gold_after,seconds,grid_stall,gold_stall,profile";

    /// <summary>Watch adverts to buy soldiers and to multiply the reward; off, the bot never presses an advert.</summary>
    public bool useAdverts;
    /// <summary>Stop the game once this many levels are finished (won or lost); 0 plays on.</summary>
    public int levelsToPlay;
    /// <summary>The file the report lines are appended to; none when null.</summary>
    public string? reportFile;

    /// <summary>The lines written so far (also when there is no file), for tests and the log.</summary>
    public readonly List<string> reportLines = new();

    private struct LevelReport
    {
        public int level, attempt, runners, goldBefore, enemyHp;
        public float startedAt, endedAt;
        /// <summary>The grid went into the fight full and without an equal pair.</summary>
        public bool gridStall;
    }

    private LevelReport _report;
    private IAdvertCard? _ads;
    private const float PressTimeout = 12f;

    /// <summary>True (and the game asked to stop) once the asked number of levels is played.</summary>
    private bool Done()
    {
        if (levelsToPlay <= 0 || levelsPlayed < levelsToPlay) return false;
        Host.Log.Info($"autoplay: {levelsPlayed} levels played, stopping");
        Host.Application.quitRequested = true;
        return true;
    }

    private void BeginReport(LevelManager lm)
    {
        var save = DataManager.ins.gameSave;
        _report = new LevelReport
        {
            level = lm.currentLevel != null ? lm.currentLevel.level : save.level,
            attempt = save.TrackRetryCurrentLevel,
            goldBefore = save.gold,
            startedAt = Host.Time.time,
        };
    }

    // ---- arena ----

    /// <summary>
    /// Buys while something can be bought and merges every equal pair, then leaves the grid as it is. A run
    /// of purchases of one kind is one held press on its buy button; merging is a press on merge-all (a
    /// drag per pair when the panel has none). A purchase through an advert is a tap of its own.
    /// </summary>
    private IEnumerator Arrange(FormMain? form)
    {
        if (form == null) yield break;
        var failed = new HashSet<(SoldierBase, SoldierBase)>();
        var mergeAll = form.btn_MergeAll;
        for (int round = 0; round < 80; round++)
        {
            yield return DismissNewCharacter();
            var buy = NextBuy(form);
            if (buy != null)
            {
                var button = buy == SoldierType.Melee ? "Btn_BuyMelee" : "Btn_BuyRanger";
                int count = Arena.ins!.soldiersInArena.Count;
                Host.Log.Info($"autoplay: buy {buy} ({DataManager.ins.gameSave.gold} gold)");
                if (NeedsAdvert(form, buy.Value))
                {
                    yield return TapButton(form.obj_Battle!.transform, button);
                    yield return WaitForBuy(count);
                }
                else yield return HoldBuy(form, button, buy.Value);
                if (Arena.ins!.soldiersInArena.Count > count) continue;
            }
            if (mergeAll != null && mergeAll.gameObject.activeInHierarchy && PressesMergeAll())
            {
                if (!AnyPair()) yield break;
                int before = Arena.ins!.soldiersInArena.Count;
                Host.Log.Info("autoplay: merge all");
                yield return TapObject(mergeAll.gameObject);
                yield return new WaitForSeconds(Arena.DropTime + 0.15f);
                yield return DismissNewCharacter();
                if (Arena.ins.soldiersInArena.Count >= before) yield break; // nothing took: stop rather than loop
                continue;
            }
            if (FindPair(failed, out var from, out var to, out var press))
            {
                int before = Arena.ins!.soldiersInArena.Count;
                Host.Log.Info($"autoplay: merge two {from!.type} level {from.level}");
                yield return Drag(press, to!);
                yield return new WaitForSeconds(0.9f);
                yield return DismissNewCharacter();
                if (Arena.ins.soldiersInArena.Count >= before)
                {
                    Host.Log.Info("autoplay: the merge did not take");
                    failed.Add((from, to!));
                    failed.Add((to!, from));
                }
                continue;
            }
            if (buy == null) yield break;
        }
    }

    private static bool NeedsAdvert(FormMain form, SoldierType type)
    {
        var save = DataManager.ins.gameSave;
        var (melee, ranger) = form.prices;
        return type == SoldierType.Melee
            ? save.countFreeMelee <= 0 && save.gold < melee
            : save.countFreeRanger <= 0 && save.gold < ranger;
    }

    /// <summary>True when two living soldiers of one kind and level below the highest stand on the grid.</summary>
    private static bool AnyPair()
    {
        if (!Arena.Exists) return false;
        var list = Arena.ins!.soldiersInArena;
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (!Alive(a) || !a.isAlive || a.level >= Arena.MaxLevel(a.type)) continue;
            for (int j = i + 1; j < list.Count; j++)
            {
                var b = list[j];
                if (Alive(b) && b.isAlive && b.type == a.type && b.level == a.level) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Holds the pointer on a buy button while the bot would go on buying that kind without an advert, and
    /// lets go as soon as it would not (a release before the first repeat is a plain tap, one purchase).
    /// </summary>
    private IEnumerator HoldBuy(FormMain form, string name, SoldierType type)
    {
        var rt = FindRect(form.obj_Battle!.transform, name);
        if (rt == null) yield break;
        var at = rt.GetScreenRect().center;
        if (!Reaches(Host.UI.Raycast(at), rt.transform))
        {
            yield return TapObject(rt.gameObject);
            yield return WaitForBuy(Arena.Exists ? Arena.ins!.soldiersInArena.Count : 0);
            yield break;
        }
        int start = Arena.ins!.soldiersInArena.Count;
        int seen = start;
        float until = Host.Time.time + PressTimeout;
        _input.Press(at);
        yield return null;
        while (Host.Time.time < until && Arena.Exists)
        {
            int now = Arena.ins!.soldiersInArena.Count;
            if (now != seen)
            {
                seen = now;
                // Each purchase may change what the bot wants next.
                if (NextBuy(form) != type || NeedsAdvert(form, type)) break;
            }
            yield return null;
        }
        _input.Release(at);
        yield return null;
        // Released before any repeat: the release was the purchase.
        if (Arena.Exists && Arena.ins!.soldiersInArena.Count == start) yield return WaitForBuy(start);
    }

    // A purchase through an advert lands when the advert has paid; the others at once.
    private IEnumerator WaitForBuy(int before)
    {
        float until = Host.Time.time + PressTimeout;
        yield return new WaitForSeconds(0.35f);
        while (Host.Time.time < until && Arena.Exists && Arena.ins!.soldiersInArena.Count <= before)
        {
            if (CloseAdvert(out var close)) yield return close;
            else if (!AdvertShowing()) break;
            yield return null;
        }
    }

    /// <summary>
    /// What to buy next, or null: a free purchase, else a melee soldier the gold pays for, else (when allowed)
    /// one through an advert. A ranged soldier is bought only to pair with a ranged level 1 or to roll up
    /// the ranged soldiers on the grid: every soldier without an equal holds a cell, and a full grid without
    /// a pair can never merge or take a soldier again.
    /// For the same reason the last free cell only takes a soldier that pairs with a level 1 of its type.
    /// </summary>
    private SoldierType? ChooseBuy(FormMain form)
    {
        if (!Arena.Exists) return null;
        int empty = EmptyCells(Arena.ins!);
        if (empty == 0) return null;
        bool meleePairs = HasLevelOne(SoldierType.Melee), rangerPairs = HasLevelOne(SoldierType.Range);
        bool meleeFits = empty > 1 || meleePairs;
        var save = DataManager.ins.gameSave;
        var (melee, ranger) = form.prices;
        // Ranged soldiers of levels 2, 3, ... that found no equal hold a cell each; two level 1s bought one after
        // the other roll such a run up into one soldier, so the pair is started only when both can be had.
        if (rangerPairs && (save.countFreeRanger > 0 || save.gold >= ranger)) return SoldierType.Range;
        if (empty > 1 && RangedRunFromTwo() >= 2
            && (save.countFreeRanger > 1 || save.gold >= 2 * ranger + Constant.PRICE_STEP)) return SoldierType.Range;
        if (!meleeFits) return null;
        if (save.countFreeMelee > 0 || save.gold >= melee) return SoldierType.Melee;
        // An advert is asked for only while one is ready, as a player stops at the not-available notice.
        bool advertReady = Game.Services.MaxManager.Exists && Game.Services.MaxManager.ins.isRewardedVideoAvailable();
        return useAdverts && advertReady ? SoldierType.Melee : null;
    }

    private static int EmptyCells(Arena arena)
    {
        int n = 0;
        for (int x = 0; x < Arena.Width; x++)
            for (int y = 0; y < Arena.Height; y++)
                if (arena.matrixArena[x, y].level == 0) n++;
        return n;
    }

    /// <summary>How many ranged levels from 2 upwards, without a gap, stand on the grid.</summary>
    private static int RangedRunFromTwo()
    {
        int run = 0;
        for (int level = 2; ; level++)
        {
            bool found = false;
            foreach (var s in Arena.ins!.soldiersInArena)
                if (Alive(s) && s.isAlive && s.type == SoldierType.Range && s.level == level) { found = true; break; }
            if (!found) return run;
            run++;
        }
    }

    private static bool HasLevelOne(SoldierType type)
    {
        foreach (var s in Arena.ins!.soldiersInArena)
            if (Alive(s) && s.isAlive && s.type == type && s.level == 1) return true;
        return false;
    }

    // ---- the end of a level ----

    private IEnumerator LostOnRoad()
    {
        levelsPlayed++;
        LevelEnded();
        EndReport();
        _input.Release();
        var sc = SceneController.ins;
        float until = Host.Time.time + PressTimeout;
        yield return new WaitUntil(() => (sc.current_popupLose != null && sc.current_popupLose.gameObject.activeInHierarchy) || Host.Time.time > until);
        WriteReport("lose", 0f);
        if (sc.current_popupLose != null) yield return TapButton(sc.current_popupLose.transform, "Btn_TryAgain");
    }

    private IEnumerator EndOfLevel(bool won)
    {
        EndReport();
        var sc = SceneController.ins;
        float until = Host.Time.time + PressTimeout;
        yield return new WaitUntil(() => (sc.current_popupEndLevel != null && sc.current_popupEndLevel.isShowing) || Host.Time.time > until);
        var popup = sc.current_popupEndLevel;
        if (popup == null || !popup.isShowing)
        {
            Host.Log.Warning("autoplay: the end-of-level popup did not open");
            WriteReport(won ? "win" : "lose", won ? 1f : 0f);
            if (GameManager.Exists) GameManager.ins.ChangeScene(Scene.Main);
            yield break;
        }
        float damage = won ? 1f : popup.damagePercent;
        // Offline an advert cannot come: a player takes the reward without it.
        if (useAdverts && Online())
        {
            Host.Log.Info("autoplay: claim with an advert");
            yield return TapButton(popup.transform, "Btn_Claim");
            until = Host.Time.time + PressTimeout;
            // Paid: the coins fly with the input held (the advert's card holds it too while it shows). Not paid:
            // the popup waits, and no-thanks takes the credited gold on.
            while (!(sc.isBlockInput && !AdvertShowing()) && Host.Time.time < until)
            {
                if (CloseAdvert(out var close)) yield return close;
                else if (!AdvertShowing() && popup.isCredited && popup.noThanksButtonObj != null && popup.noThanksButtonObj.activeInHierarchy)
                {
                    yield return new WaitForSeconds(0.5f);
                    if (sc.isBlockInput) break;
                    yield return TapButton(popup.transform, "Btn_NoThanks");
                    break;
                }
                yield return null;
            }
        }
        else
        {
            yield return new WaitUntil(() => popup.noThanksButtonObj == null || popup.noThanksButtonObj.activeInHierarchy);
            yield return TapButton(popup.transform, "Btn_NoThanks");
        }
        // With three keys the lucky box follows the payout; otherwise the next level loads.
        int loads = Host.Scenes.loadCount;
        until = Host.Time.time + PressTimeout;
        while (Host.Scenes.loadCount == loads && !(sc.current_popupLuckyBox?.isShowing ?? false) && Host.Time.time <= until)
        {
            if (CloseAdvert(out var close)) yield return close;
            else yield return null;
        }
        if (Host.Scenes.loadCount == loads && sc.current_popupLuckyBox is { isShowing: true } box) yield return OpenChests(box);
        WriteReport(won ? "win" : "lose", damage);
    }

    /// <summary>Opens a closed chest per key (more keys for an advert when allowed), then continues.</summary>
    private IEnumerator OpenChests(PopupLuckyBox box)
    {
        yield return new WaitForSeconds(1f);
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < box.boxes.Length && box.countKey > 0; i++)
            {
                var chest = box.boxes[i];
                if (chest?.boxObj == null || !chest.boxObj.activeSelf) continue;
                yield return TapButton(chest.boxObj.transform, "Btn_OpenBox");
                yield return new WaitForSeconds(0.5f);
            }
            if (!useAdverts || box.obj_BtnGetMoreEnable == null || !box.obj_BtnGetMoreEnable.activeInHierarchy) break;
            yield return TapButton(box.transform, "Btn_GetMore");
            float until = Host.Time.time + PressTimeout;
            while (box.countKey == 0 && Host.Time.time < until)
            {
                if (CloseAdvert(out var close)) yield return close;
                else if (!AdvertShowing() && box.obj_BtnGetMoreEnable.activeInHierarchy && Host.Time.time > until - PressTimeout + 1f) break;
                yield return null;
            }
        }
        Host.Log.Info($"autoplay: the lucky box opened {box.BoxOpened} chests");
        yield return TapButton(box.transform, "Btn_Continue");
    }

    /// <summary>Notes what the report takes from the level itself, before the next scene replaces it.</summary>
    private void EndReport()
    {
        _report.enemyHp = Arena.Exists ? Arena.ins!.totalEnemyHPBase : 0;
        _report.endedAt = Host.Time.time;
    }

    private void WriteReport(string result, float damage)
    {
        var save = DataManager.ins.gameSave;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{_report.level},{_report.attempt},{result},{_report.runners},{_report.enemyHp},{damage * 100f:0.0},{_report.goldBefore},{save.gold},{_report.endedAt - _report.startedAt:0.0},{(_report.gridStall ? 1 : 0)},{(GoldStalled(result == "lose") ? 1 : 0)},{ProfileName(profile)}");
        reportLines.Add(line);
        Host.Log.Info("autoplay: report " + line);
        if (string.IsNullOrEmpty(reportFile)) return;
        try
        {
            File.AppendAllText(reportFile, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Error("Lỗi Report: " + e.Message);
        }
    }

    // ---- pressing ----

    /// <summary>
    /// Taps the centre of <paramref name="target"/> once a press there would reach it (fades, blockers and
    /// adverts take presses meanwhile; an advert that can be closed is closed first).
    /// </summary>
    private IEnumerator TapObject(GameObject target)
    {
        var rt = target.GetComponent<RectTransform>();
        if (rt == null) yield break;
        float until = Host.Time.time + PressTimeout;
        var last = new Vector2(float.NaN, float.NaN);
        while (true)
        {
            var at = rt.GetScreenRect().center;
            // A button still scaling or sliding in would move out from under the finger before it lifts.
            bool still = Vector2.Distance(at, last) < 0.5f;
            last = at;
            if (still && target.activeInHierarchy && Reaches(Host.UI.Raycast(at), target.transform))
            {
                yield return Tap(at);
                yield break;
            }
            if (Host.Time.time > until)
            {
                Host.Log.Warning($"autoplay: {target.name} could not be pressed");
                yield break;
            }
            if (CloseAdvert(out var close)) yield return close;
            else if (CloseCovering(target, out var uncover)) yield return uncover;
            else yield return null;
        }
    }

    private static bool Reaches(Graphic? hit, Transform target)
    {
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t == target) return true;
        return false;
    }

    private IAdvertCard? Ads() => Alive(_ads as Engine.EngineObject) ? _ads : (_ads = Host.FindObjectOfType<IAdvertCard>());

    private bool AdvertShowing() => Ads()?.CardShowing == true;

    /// <summary>When an advert can be closed without losing its reward, a tap on its close button; false otherwise.</summary>
    private bool CloseAdvert(out IEnumerator tap)
    {
        tap = null!;
        var ads = Ads();
        var close = ads?.CloseButton;
        if (!AdvertShowing() || close == null || !close.gameObject.activeInHierarchy) return false;
        // A rewarded advert closed before its count ends pays nothing: wait for the reward.
        if (ads!.RewardPending) return false;
        var rt = close.GetComponent<RectTransform>();
        if (rt == null) return false;
        Host.Log.Info("autoplay: close the advert");
        tap = Tap(rt.GetScreenRect().center);
        return true;
    }
}
