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
                gameSave.totalSession += 1;
                if (today - gameSave.timeLastOpen >= 1)
                {
                    gameSave.daysPlayed += 1;
                    gameSave.totalDays = today - gameSave.timeInstall;
                }
                gameSave.timeLastOpen = today;
                spinResetTimestamp = Constant.ORIGINAL_TIME.AddSeconds(gameSave.spinResetTime);
            }
            isLoaded = true;
            SaveData();
        }
        catch (Exception e)
        {
            Host.Log.Error("Lỗi LoadData:" + e.Message);
        }
    }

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
            gameSave.gold += amount;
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

    /// <summary>The gold price of the next soldier of <paramref name="type"/>.</summary>
    public int GetSoldierPrice(SoldierType type)
    {
        switch (type)
        {
            case SoldierType.Melee: return Constant.PRICE_BASE + gameSave.countBuyMeleeGold * Constant.PRICE_STEP;
            case SoldierType.Range: return Constant.PRICE_BASE + gameSave.countBuyRangerGold * Constant.PRICE_STEP;
            default:
                Host.Log.Error("Khong ton tai SoldierType nay");
                return 0;
        }
    }

    protected override void OnApplicationPause(bool paused) => SaveData();
    protected override void OnApplicationQuit() => SaveData();
}
