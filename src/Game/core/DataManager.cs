using Engine;

namespace Game.Core;

/// <summary>
/// Owns the player record for the whole run: loads it once at boot, writes it back whole, counts
/// play days and sessions, keeps the free-spin time and prices the soldiers bought with gold.
/// </summary>
public sealed class DataManager : Singleton<DataManager>
{
    /// <summary>True once a load has succeeded; saving does nothing before that.</summary>
    public bool isLoaded;
    public GameSave gameSave = new();
    /// <summary>The moment from which the free lucky spin is available again.</summary>
    public DateTime spinResetTimestamp;

    /// <summary>The wait between two free spins.</summary>
    public static readonly TimeSpan SpinCooldown = TimeSpan.FromMinutes(10);

    private GameSave? gameSave_BackUp;
    private readonly string nameGameSave = "GameSave";

    /// <summary>Whole days from 1 January 1970 to <paramref name="localNow"/>; days turn at local midnight.</summary>
    public static int DayNumber(DateTime localNow) =>
        (int)Math.Floor((localNow - new DateTime(1970, 1, 1, 0, 0, 0, localNow.Kind)).TotalDays);

    private DateTime Now => Host.WallClock.Now;

    /// <summary>A new record installed and last opened on day <paramref name="today"/>.</summary>
    private static GameSave Fresh(int today) => new() { timeInstall = today, timeLastOpen = today };

    // Day 0 is 1970: a stored record without the day fields (or one made in code) counts as opened today.
    private static void DateUndated(GameSave save, int today)
    {
        if (save.timeInstall == 0) save.timeInstall = today;
        if (save.timeLastOpen == 0) save.timeLastOpen = today;
    }

    /// <summary>Loads the stored record, or starts a fresh one; counts the session and the day.</summary>
    public void LoadData()
    {
        if (isLoaded) return;
        try
        {
            var prefs = Host.Prefs;
            if (prefs.HasKey(nameGameSave))
            {
                var stored = JsonFields.FromJson(prefs.GetString(nameGameSave), GameJson.GameSaveStored);
                // A list stored as null would stop every later start; it holds nothing, so it reads as empty.
                foreach (var field in JsonFields.FillNulls(stored, GameJson.GameSaveStored))
                    Host.Log.Warning($"LoadData: the stored \"{field}\" was null; it reads as empty");
                gameSave = stored;
                foreach (var field in ClampLoaded(stored, DayNumber(Now)))
                    Host.Log.Warning($"LoadData: the stored \"{field}\" was out of range; it was brought back into range");
            }

            int today = DayNumber(Now);
            if (gameSave.isNew)
            {
                gameSave = Fresh(today);
                gameSave.isNew = false;
                spinResetTimestamp = Now;
            }
            else
            {
                DateUndated(gameSave, today);
                gameSave.totalSession = Saturating.Add(gameSave.totalSession, 1);
                if ((long)today - gameSave.timeLastOpen >= 1)
                {
                    gameSave.daysPlayed = Saturating.Add(gameSave.daysPlayed, 1);
                    gameSave.totalDays = Saturating.Subtract(today, gameSave.timeInstall);
                }
                gameSave.timeLastOpen = today;
                spinResetTimestamp = Constant.ORIGINAL_TIME.AddSeconds(gameSave.spinResetTime);
                SpinResetAt(Now);
            }
            isLoaded = true;
            SaveData();
        }
        catch (Exception e)
        {
            Host.Log.Error("Lỗi LoadData:" + e.Message);
        }
    }

    /// <summary>
    /// The free spin's time as seen at <paramref name="now"/>. A free spin always sets it one cooldown
    /// ahead, so a time further ahead than that was set by a clock that has since jumped back (or stored
    /// while the clock was far ahead): it is brought back to one cooldown from now, and the spin neither
    /// locks for years nor comes at once.
    /// </summary>
    public DateTime SpinResetAt(DateTime now)
    {
        var latest = Later(now, SpinCooldown);
        if (spinResetTimestamp > latest)
        {
            Host.Log.Warning($"The free spin was set for {spinResetTimestamp:yyyy-MM-dd HH:mm:ss}, more than one cooldown ahead; the clock moved, so it comes one cooldown from now");
            spinResetTimestamp = latest;
        }
        return spinResetTimestamp;
    }

    /// <summary><paramref name="t"/> plus <paramref name="by"/>, or the last moment a date can hold when the sum lies beyond it.</summary>
    public static DateTime Later(DateTime t, TimeSpan by) =>
        t > DateTime.MaxValue - by ? DateTime.MaxValue : t + by;

    /// <summary>Writes the whole record to the preference store and the store to disk.</summary>
    public void SaveData()
    {
        if (!isLoaded) return;
        try
        {
            if (gameSave == null)
            {
                if (gameSave_BackUp != null)
                {
                    gameSave = gameSave_BackUp;
                    Host.Log.Error("gameSave bị null, backup thành công");
                }
                else
                {
                    gameSave = Fresh(DayNumber(Now));
                    Host.Log.Error("gameSave bị null, backup ko thành công. Reset data");
                }
            }
            double seconds = (spinResetTimestamp - Constant.ORIGINAL_TIME).TotalSeconds;
            gameSave.spinResetTime = (int)Math.Clamp(Math.Truncate(seconds), int.MinValue, int.MaxValue);
            gameSave_BackUp = gameSave;
            Host.Prefs.SetString(nameGameSave, JsonFields.ToJson(gameSave, GameJson.GameSaveStored));
            Host.Prefs.Save();
        }
        catch (Exception e)
        {
            Host.Log.Error("Lỗi LoadData:" + e.Message);
        }
    }

    /// <summary>
    /// Adds <paramref name="amount"/> (negative to spend) to a currency, optionally reports it and
    /// refreshes the gold label, then saves. A zero amount does nothing at all.
    /// </summary>
    public void ChangeCurrency(Currency currency, int amount, string nameEvent, bool isFirebase, bool isReloadTextGold)
    {
        if (amount == 0) return;
        if (currency == Currency.Gold)
        {
            gameSave.gold = Saturating.Add(gameSave.gold, amount);
            if (isReloadTextGold)
            {
                var label = Game.Flow.SceneController.Exists ? Game.Flow.SceneController.ins.txt_UIMoney : null;
                if (label != null) label.text = gameSave.gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
                CurrencyChanged?.Invoke(gameSave.gold);
            }
        }
        else
        {
            Host.Log.Error("ChangeCurrency: Lỗi loại Currency");
        }
        if (isFirebase) CurrencyReported?.Invoke(currency.ToString(), Math.Abs(amount), nameEvent, amount > 0);
        SaveData();
    }

    /// <summary>Raised after the gold label has been given a new amount, for anything else that shows gold.</summary>
    public event Action<int>? CurrencyChanged;

    /// <summary>Raised for analytics: currency name, absolute amount, event name, true for an earning.</summary>
    public event Action<string, int, string, bool>? CurrencyReported;

    /// <summary>
    /// The most soldiers of one type that count towards the price: beyond it the price would no longer
    /// fit an int. A stored count above it reads as this many.
    /// </summary>
    public const int MaxPurchaseCount = (int.MaxValue - Constant.PRICE_BASE) / Constant.PRICE_STEP;

    /// <summary>The gold price of a soldier after <paramref name="bought"/> of its type were bought with gold.</summary>
    public static int PriceOf(int bought) =>
        Constant.PRICE_BASE + Math.Clamp(bought, 0, MaxPurchaseCount) * Constant.PRICE_STEP;

    /// <summary>
    /// Brings the values of a stored record back into the range play can reach, for a record written by
    /// a build whose sums wrapped or edited by hand: gold, counts and keys not below 0 (gold wrapped past
    /// the top reads as 0), purchase counts not above <see cref="MaxPurchaseCount"/>, day numbers from
    /// 1970 to the year 9999 (outside it the day reads as <paramref name="today"/>), at least one day played.
    /// Returns the names of the fields it changed.
    /// </summary>
    public static List<string> ClampLoaded(GameSave save, int today)
    {
        var changed = new List<string>();
        int Keep(string name, int value, int min, int max)
        {
            int v = Math.Clamp(value, min, max);
            if (v != value) changed.Add(name);
            return v;
        }
        int Day(string name, int value)
        {
            if (value >= 0 && value <= MaxDayNumber) return value;
            changed.Add(name);
            return today;
        }
        save.gold = Keep(nameof(save.gold), save.gold, 0, int.MaxValue);
        save.countBuyMeleeGold = Keep(nameof(save.countBuyMeleeGold), save.countBuyMeleeGold, 0, MaxPurchaseCount);
        save.countBuyRangerGold = Keep(nameof(save.countBuyRangerGold), save.countBuyRangerGold, 0, MaxPurchaseCount);
        save.countFreeMelee = Keep(nameof(save.countFreeMelee), save.countFreeMelee, 0, int.MaxValue);
        save.countFreeRanger = Keep(nameof(save.countFreeRanger), save.countFreeRanger, 0, int.MaxValue);
        save.keyCollected = Keep(nameof(save.keyCollected), save.keyCollected, 0, int.MaxValue);
        save.totalSession = Keep(nameof(save.totalSession), save.totalSession, 0, int.MaxValue);
        save.daysPlayed = Keep(nameof(save.daysPlayed), save.daysPlayed, 1, int.MaxValue);
        save.timeInstall = Day(nameof(save.timeInstall), save.timeInstall);
        save.timeLastOpen = Day(nameof(save.timeLastOpen), save.timeLastOpen);
        return changed;
    }

    /// <summary>The day number of 31 December 9999, the last day a date can name.</summary>
    public static readonly int MaxDayNumber = DayNumber(DateTime.MaxValue);

    /// <summary>The gold price of the next soldier of <paramref name="type"/>.</summary>
    public int GetSoldierPrice(SoldierType type)
    {
        switch (type)
        {
            case SoldierType.Melee: return PriceOf(gameSave.countBuyMeleeGold);
            case SoldierType.Range: return PriceOf(gameSave.countBuyRangerGold);
            default:
                Host.Log.Error("Khong ton tai SoldierType nay");
                return 0;
        }
    }

    protected override void OnApplicationPause(bool paused) => SaveData();
    protected override void OnApplicationQuit() => SaveData();
}
