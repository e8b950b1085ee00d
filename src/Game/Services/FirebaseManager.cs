using System.Threading;
using System.Collections;
using System.Globalization;
using Engine;
using Game.Core;
using Game.Flow;
using Game.Platform;

namespace Game.Services;

/// <summary>
/// The game's one contact with the analytics service: checks at start-up that the client can run, and
/// reports every event of the catalogue. Events are handed over from the first frame on, whatever the
/// check found. Its object is one that survives scene loads.
/// </summary>
public sealed class FirebaseManager : Singleton<FirebaseManager>
{
    public IAnalyticsClient? analytics;
    public bool is_remote_config_done;
    public bool is_remote_config_success;

    // Written by the dependency check's continuation on a worker thread, read here on the main thread:
    // the result is written before the busy flag is cleared, and read after seeing it cleared.
    private int _fireBaseReady;
    private int _firebaseIniting;

    private bool fireBaseReady => Volatile.Read(ref _fireBaseReady) != 0;
    private bool firebaseIniting => Volatile.Read(ref _firebaseIniting) != 0;

    /// <summary>True once the client reported that everything it needs is there.</summary>
    public bool isReady => fireBaseReady;
    /// <summary>True while the dependency check has not answered.</summary>
    public bool isChecking => firebaseIniting;

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed || !ReferenceEquals(ins, this)) return;
        Host.Scenes.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => Host.Scenes.sceneLoaded -= OnSceneLoaded;

    // Each main scene has a fresh level manager; its start, end and checkpoint reports come here.
    private void OnSceneLoaded(string scene)
    {
        if (!LevelManager.Exists) return;
        var lm = LevelManager.ins;
        lm.CheckPointStarted += Check_Point_Start;
        lm.LevelStarted += Level_Start;
        lm.LevelEnded += Level_End;
        lm.LevelWon += Level_Win;
        lm.LevelFailed += Level_Fail;
        lm.CheckPointEnded += Check_Point_End;
    }

    /// <summary>Listens to a record's currency reports (called by whoever makes the data manager and this one).</summary>
    public void Listen(DataManager data) => data.CurrencyReported += OnCurrencyReported;

    private void OnCurrencyReported(string currency, int amount, string reason, bool earned)
    {
        if (earned) earn_virtual_currency(currency, amount, reason);
        else spend_virtual_currency(currency, amount, reason);
    }

    // ---- start-up ----

    public void Init() => StartRoutine(CheckRoutine());

    private IEnumerator CheckRoutine()
    {
        Volatile.Write(ref _firebaseIniting, 1);
        CheckFireBase();
        yield return new WaitUntil(() => !firebaseIniting);
        if (!fireBaseReady) Host.Log.Error("Ko khởi tạo đc Firebase");
    }

    private void CheckFireBase()
    {
        var log = Host.Log;
        try
        {
            var client = analytics ?? throw new InvalidOperationException("no analytics client");
            client.CheckAndFixDependenciesAsync().ContinueWith(task =>
            {
                // A check that failed has no status: reading it throws and the check stays busy.
                var status = task.Result;
                if (status == DependencyStatus.Available) Volatile.Write(ref _fireBaseReady, 1);
                // The status line goes out before the check is seen finished, so the main thread's
                // "not started" line can never come first.
                if (status == DependencyStatus.Available) log.Warning("Đã khởi tạo đc Firebase");
                else log.Error(string.Format(CultureInfo.InvariantCulture, "Lỗi dependencies của Firebase: {0}", status));
                Volatile.Write(ref _firebaseIniting, 0);
            }, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            Volatile.Write(ref _firebaseIniting, 0);
            log.Error("Lỗi CheckFireBase:" + e);
        }
    }

    // ---- gates ----

    /// <summary>Off in development builds and in the editor.</summary>
    private bool ProductionGate => !Host.Application.isDevelopmentBuild && !Host.Application.isEditor;
    /// <summary>Off only in the editor.</summary>
    private bool EditorGate => !Host.Application.isEditor;

    private void Send(string name, params AnalyticsParameter[] parameters) => analytics?.LogEvent(name, parameters);

    private static AnalyticsParameter P(string name, string value) => new(name, value);

    // ---- currency ----

    public void earn_virtual_currency(string virtual_currency_name, int amount, string source)
    {
        if (!ProductionGate) return;
        Send("earn_virtual_currency", P("virtual_currency_name", virtual_currency_name), new AnalyticsParameter("value", Math.Abs((long)amount)), P("source", source));
    }

    public void spend_virtual_currency(string virtual_currency_name, int amount, string item_name)
    {
        if (!ProductionGate) return;
        Send("spend_virtual_currency", P("virtual_currency_name", virtual_currency_name), new AnalyticsParameter("value", Math.Abs((long)amount)), P("item_name", item_name));
    }

    // ---- impressions ----

    public void ADS_RevenuePain(ImpressionData data)
    {
        try
        {
            if (ProductionGate) Send("ad_impression", Impression(data));
        }
        catch (Exception e)
        {
            Host.Log.Error("Lỗi ADS_RevenuePain:" + e);
        }
        try
        {
            if (ProductionGate) Send("ad_impression_oxa", Impression(data));
        }
        catch (Exception e)
        {
            Host.Log.Error("Lỗi ad_impression_oxa:" + e);
        }
    }

    private static AnalyticsParameter[] Impression(ImpressionData data) => new[]
    {
        P("ad_platform", "applovin"),
        P("ad_source", data.NetworkName),
        P("ad_unit_name", data.AdUnitIdentifier),
        P("currency", "USD"),
        new AnalyticsParameter("value", data.Revenue),
        P("placement", data.Placement),
        P("country_code", data.CountryCode),
        P("ad_format", data.AdFormat),
    };

    // ---- user properties ----

    public void StartGame_UserProperty()
    {
        try
        {
            if (!ProductionGate) return;
            var save = DataManager.ins.gameSave;
            OnSetProperty("days_played", save.daysPlayed);
            OnSetProperty("paying_type", save.amountRewardWatched);
            OnSetProperty("level_played", save.allLevelWin);
            // The first day's progress, kept apart so that it can be read against later days.
            if (save.daysPlayed == 1) OnSetProperty("level_played_1stday", save.allLevelWin);
        }
        catch (Exception e)
        {
            Host.Log.Error("Lỗi StartGame_UserProperty:" + e);
        }
    }

    public void OnSetProperty(string key, object value)
    {
        try
        {
            analytics!.SetUserProperty(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
        }
        catch (Exception)
        {
            Host.Log.Error("Lỗi OnSetProperty: " + key);
        }
    }

    // ---- checkpoints and levels ----

    public void Check_Point_Start(int level)
    {
        if (!EditorGate) return;
        var save = DataManager.ins.gameSave;
        if (!save.triggerCheckPoint) return;
        string n = level.ToString(CultureInfo.InvariantCulture);
        Send("checkpoint_start_" + n, P("level", n));
        save.triggerCheckPoint = false;
    }

    public void Check_Point_End(int level)
    {
        if (!EditorGate) return;
        string n = level.ToString(CultureInfo.InvariantCulture);
        Send("checkpoint_end_" + n, P("level", n));
        DataManager.ins.gameSave.triggerCheckPoint = true;
    }

    public void Level_Start(string level_id, string level_retry)
    {
        if (!EditorGate) return;
        Send("level_start", P("level_id", level_id), P("level_retry", level_retry));
    }

    public void Level_End(string level_id, string level_retry, string ingame_duration, string result)
    {
        if (!EditorGate) return;
        Send("level_end", P("level_id", level_id), P("level_retry", level_retry), P("ingame_duration", ingame_duration), P("result", result));
    }

    public void Level_Win(string level_id, string level_retry, string ingame_duration)
    {
        if (!EditorGate) return;
        Send("level_win", P("level_id", level_id), P("level_retry", level_retry), P("ingame_duration", ingame_duration));
    }

    public void Level_Fail(string level_id, string level_retry, string ingame_duration)
    {
        if (!EditorGate) return;
        Send("level_fail", P("level_id", level_id), P("level_retry", level_retry), P("ingame_duration", ingame_duration));
    }

    // ---- rewarded ads ----

    public void Ads_Reward_Click(string scene, string button_name)
    {
        if (!EditorGate) return;
        Send("ads_reward_click", P("scene", scene), P("button_name", button_name));
    }

    public void Ads_Reward_Show(string scene, string button_name)
    {
        if (!EditorGate) return;
        Send("ads_reward_show", P("scene", scene), P("button_name", button_name));
    }

    public void Ads_Reward_Complete(string scene, string button_name)
    {
        if (!EditorGate) return;
        Send("ads_reward_complete", P("scene", scene), P("button_name", button_name));
    }

    public void Ads_Reward_Fail(string scene, string button_name, string error)
    {
        if (!EditorGate) return;
        Send("ads_reward_fail", P("scene", scene), P("button_name", button_name), P("error", error));
    }

    // ---- interstitials ----

    public void ads_inter_click() { if (ProductionGate) Send("ads_inter_click"); }
    public void ads_inter_load() { if (ProductionGate) Send("ads_inter_load"); }
    public void ads_inter_start_show() { if (ProductionGate) Send("ads_inter_start_show"); }
    public void ads_inter_displayed() { if (ProductionGate) Send("ads_inter_displayed"); }

    public void ads_inter_load_fail(string errormsg)
    {
        if (ProductionGate) Send("ads_inter_load_fail", P("errormsg", errormsg));
    }

    public void ads_inter_fail(string errormsg)
    {
        if (ProductionGate) Send("ads_inter_fail", P("errormsg", errormsg));
    }
}
