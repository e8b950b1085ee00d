using System.Globalization;
using Engine;
using Game.ArenaGrid;
using Game.Core;

namespace Game.Flow;

/// <summary>
/// What must hold after every frame of any play, however wild: nothing threw; gold is never below 0 and
/// moves only through the currency change, which saves it (so the live gold is the saved gold, but for
/// the developer popup's cheat gold); the level and the levels won never go back (but through the
/// developer switches); the grid is 5 × 3 with soldiers of known types and levels; the input blocker is
/// never up for more than <see cref="MaxBlockSeconds"/>; something can be pressed (or the crowd steered)
/// at least every <see cref="MaxSecondsStuck"/>; and the saved record always reads back.
/// <see cref="Check"/> after a frame returns the first rule broken, named, with what broke it.
/// </summary>
public sealed class PlayRules
{
    public const float MaxBlockSeconds = 10f;
    public const float MaxSecondsStuck = 30f;
    /// <summary>Frames between two looks for something to press (it walks the screen's controls).</summary>
    public const int StuckLookEvery = 15;
    /// <summary>The preference key the record is saved under.</summary>
    private const string RecordKey = "GameSave";

    private readonly ErrorSink _errors = new();
    private readonly List<(Engine.UI.Selectable, System.Numerics.Vector2)> _targets = new();
    private long _faults;
    private int _level = int.MinValue, _allLevelWin = int.MinValue;
    private int _savedLevel = int.MinValue, _savedAllLevelWin = int.MinValue;
    private string? _savedText;
    private GameSave? _saved;
    private double _blockedSince = -1;
    private double _lastFree;
    private int _frame;
    private bool _cheatGold;

    /// <summary>The rule names <see cref="Check"/> reports, each with what it guards.</summary>
    public static readonly IReadOnlyDictionary<string, string> Names = new Dictionary<string, string>
    {
        ["fault"] = "game code threw, or logged an exception",
        ["gold-negative"] = "gold below 0",
        ["gold-outside-rule"] = "gold changed without the currency change that saves it",
        ["progress-back"] = "the level or the levels won went back",
        ["grid"] = "the grid is not 5 × 3 of known soldiers",
        ["blocker-held"] = "the input blocker stayed up",
        ["soft-lock"] = "nothing could be pressed",
        ["record-unreadable"] = "the saved record does not read back",
    };

    public void Attach(EngineHost host)
    {
        host.Log.AddSink(_errors);
        _lastFree = host.Time.realtimeSinceStartupAsDouble;
        _faults = host.Faults.total;
    }

    /// <summary>The first rule the frame just run broke, as "name: what", or null.</summary>
    public string? Check(EngineHost host)
    {
        _frame++;
        double now = host.Time.realtimeSinceStartupAsDouble;
        if (host.Faults.total > _faults || _errors.exception != null)
        {
            _faults = host.Faults.total;
            var what = _errors.exception ?? _errors.last ?? "a fault was counted";
            _errors.exception = null;
            return "fault: " + what;
        }
        bool developer = GameManager.Exists && GameManager.ins.isCheat;
        if (SavedRecord(host) is { } broken) return broken;
        if (DataManager.Exists && DataManager.ins.isLoaded)
        {
            var live = DataManager.ins.gameSave;
            if (live.gold < 0) return Say("gold-negative", $"gold is {live.gold}");
            // The developer popup's cheat gold is set as it stands, unsaved, and stays after the switches go off.
            if (developer && live.gold == PopupCheat.CheatGold) _cheatGold = true;
            if (_saved != null && live.gold != _saved.gold && !(_cheatGold && live.gold == PopupCheat.CheatGold))
                return Say("gold-outside-rule", $"gold is {live.gold} but the saved record says {_saved.gold}");
            if (!developer && (live.level < _level || live.allLevelWin < _allLevelWin))
                return Say("progress-back", $"level {_level} → {live.level}, levels won {_allLevelWin} → {live.allLevelWin}");
            _level = live.level;
            _allLevelWin = live.allLevelWin;
        }
        if (Arena.Exists && Grid(Arena.ins!) is { } grid) return Say("grid", grid);
        // Under an advert's card the blocker stays up until the player closes the card, which is theirs to press.
        if (SceneController.Exists && SceneController.ins.obj_BlockInput is { } blocker && blocker.activeInHierarchy && !AdvertUp(host))
        {
            if (_blockedSince < 0) _blockedSince = now;
            else if (now - _blockedSince > MaxBlockSeconds) return Say("blocker-held", string.Create(CultureInfo.InvariantCulture, $"up for {now - _blockedSince:0.0} s"));
        }
        else _blockedSince = -1;
        if (_frame % StuckLookEvery == 0)
        {
            if (Free(host)) _lastFree = now;
            else if (now - _lastFree > MaxSecondsStuck) return Say("soft-lock", string.Create(CultureInfo.InvariantCulture, $"nothing to press for {now - _lastFree:0} s on {Screen()}"));
        }
        return null;
    }

    private Game.Services.AdInputGuard? _adGuard;

    private bool AdvertUp(EngineHost host)
    {
        if (!Engine.EngineObject.Alive(_adGuard)) _adGuard = host.FindObjectOfType<Game.Services.AdInputGuard>();
        return _adGuard != null && _adGuard.isHolding;
    }

    private string? SavedRecord(EngineHost host)
    {
        if (!host.Prefs.HasKey(RecordKey)) return null;
        var text = host.Prefs.GetString(RecordKey);
        if (ReferenceEquals(text, _savedText)) return null;
        _savedText = text;
        try
        {
            _saved = Engine.JsonFields.FromJson(text, GameJson.GameSaveStored) ?? throw new FormatException("it reads as null");
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or NotSupportedException)
        {
            return Say("record-unreadable", e.Message);
        }
        bool developer = GameManager.Exists && GameManager.ins.isCheat;
        if (_saved.gold < 0) return Say("gold-negative", $"the saved record has gold {_saved.gold}");
        if (!developer && (_saved.level < _savedLevel || _saved.allLevelWin < _savedAllLevelWin))
            return Say("progress-back", $"saved level {_savedLevel} → {_saved.level}, levels won {_savedAllLevelWin} → {_saved.allLevelWin}");
        _savedLevel = _saved.level;
        _savedAllLevelWin = _saved.allLevelWin;
        var cells = new HashSet<(int, int)>();
        foreach (var c in _saved.soldiersSaveMatrix)
        {
            if (c == null || c.x < 0 || c.x >= Arena.Width || c.y < 0 || c.y >= Arena.Height || !Enum.IsDefined(c.type) || c.level < 1 || c.level > MaxLevel(c.type))
                return Say("grid", c == null ? "the saved grid holds a null cell" : $"the saved grid holds {c.type} level {c.level} at ({c.x}, {c.y})");
            if (!cells.Add((c.x, c.y))) return Say("grid", $"the saved grid holds two soldiers at ({c.x}, {c.y})");
        }
        return null;
    }

    private static string? Grid(Arena arena)
    {
        var m = arena.matrixArena;
        if (m.GetLength(0) != Arena.Width || m.GetLength(1) != Arena.Height) return $"the grid is {m.GetLength(0)} × {m.GetLength(1)}";
        for (int x = 0; x < Arena.Width; x++)
            for (int y = 0; y < Arena.Height; y++)
            {
                var c = m[x, y];
                if (c == null) return $"cell ({x}, {y}) is missing";
                if (!Enum.IsDefined(c.type) || c.level < 0 || c.level > MaxLevel(c.type)) return $"cell ({x}, {y}) holds {c.type} level {c.level}";
            }
        return null;
    }

    // A catalogue that is not read yet allows any level; the grid cannot hold one then anyway.
    private static int MaxLevel(SoldierType type) => Arena.MaxLevel(type) is > 0 and var n ? n : int.MaxValue;

    /// <summary>Something can be pressed, or the crowd is on the road and steered by dragging.</summary>
    private bool Free(EngineHost host)
    {
        if (LevelManager.Exists && LevelManager.ins.levelState == LevelState.RunMode && SceneController.Exists && SceneController.ins.isStartGame) return true;
        ScreenTargets.Find(host, _targets);
        return _targets.Count > 0;
    }

    private static string Screen()
    {
        if (!SceneController.Exists) return "no scene controller";
        var sc = SceneController.ins;
        var lm = LevelManager.Exists ? LevelManager.ins.levelState.ToString() : "no level";
        return $"{lm}, blocker {(sc.obj_BlockInput?.activeInHierarchy == true ? "up" : "down")}";
    }

    private static string Say(string rule, string what) => $"{rule}: {what}";

    /// <summary>Keeps the last error line, and the last one that tells of an exception.</summary>
    private sealed class ErrorSink : ILogSink
    {
        public volatile string? last, exception;

        public void Write(LogLevel level, string message)
        {
            if (level != LogLevel.Error) return;
            last = message;
            if (message.Contains("Exception", StringComparison.Ordinal)) exception = message;
        }
    }
}
