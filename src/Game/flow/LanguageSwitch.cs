using Engine;
using Game.Core.Strings;
using Game.Core;

namespace Game.Flow;

/// <summary>
/// The language the player chose, kept in the preference store under its own key and applied to every
/// shown text at once when it changes. Lives across scene loads; when it goes, texts fall back to the
/// default table.
/// </summary>
public sealed class LanguageSwitch : Singleton<LanguageSwitch>
{
    public const string PrefKey = "Language";

    /// <summary>Raised after the language changed and the labels were rewritten.</summary>
    public event Action? Changed;

    private bool _registered;

    protected override void Awake()
    {
        base.Awake();
        if (!Exists || !ReferenceEquals(ins, this)) return;
        _registered = true;
        Host.DontDestroyOnLoad(gameObject);
        foreach (var e in GameStrings.Errors) Host.Log.Error(e);
        var chosen = Host.Prefs.GetString(PrefKey, GameStrings.DefaultCode);
        if (!GameStrings.Use(chosen))
        {
            Host.Log.Warning($"Language {chosen} has no string table; the default is used");
            GameStrings.Use(GameStrings.DefaultCode);
        }
    }

    protected override void OnDestroy()
    {
        if (_registered) GameStrings.Use(GameStrings.DefaultCode);
    }

    public string Current => GameStrings.Current.code;

    /// <summary>Switches to <paramref name="code"/>, keeps the choice and rewrites every label; false for an unknown language.</summary>
    public bool Set(string code)
    {
        if (!GameStrings.Use(code)) return false;
        Host.Prefs.SetString(PrefKey, code);
        Host.Prefs.Save();
        foreach (var t in Host.FindObjectsOfType<LocalizedText>(includeInactive: true)) t.Apply();
        Changed?.Invoke();
        return true;
    }

    /// <summary>Switches to the language after the current one, round to the first.</summary>
    public void Next()
    {
        var tables = GameStrings.Tables;
        int i = 0;
        for (; i < tables.Count; i++) if (tables[i].code == Current) break;
        Set(tables[(i + 1) % tables.Count].code);
    }
}
