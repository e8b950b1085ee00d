using System.Numerics;
using Engine;
using Engine.UI;
using Game.ArenaGrid;
using Game.Core;

namespace Game.Flow;

/// <summary>
/// Plays at random through a scripted pointer and keyboard, to find what a careful player never would:
/// taps, long presses, drags and releases, mostly on whatever can be pressed on screen now (so it opens
/// every popup, spins, opens boxes, watches and closes adverts, answers consent, and plays levels to
/// either end), and elsewhere now and then; drags across the road while the crowd runs and from cell to
/// cell in the arena; the keys the game reads (Esc, Enter, the arrows, A and D, the F-keys); and it turns
/// the developer switches off and on. Everything it does comes from its seed and what it sees, and goes
/// through the input a player's would, so a recording of the input replays it. Call
/// <see cref="BeforeFrame"/> before every frame.
/// </summary>
public sealed class MonkeyPlayer
{
    private static readonly Key[] Keys =
    {
        Key.Escape, Key.Escape, Key.Enter, Key.Left, Key.Right, Key.Up, Key.Down, Key.A, Key.D, Key.Space, Key.Backspace,
        Key.F1, Key.F2, Key.F3, Key.F4, Key.F5, Key.F6, Key.F7, Key.F8, Key.F9, Key.F10, Key.F11,
    };

    private readonly Random _rng;
    private readonly ManualInput _input;
    private readonly List<(Selectable control, Vector2 at)> _targets = new();

    private enum Gesture { None, Hold, Drag, Key, Wait }
    private Gesture _gesture;
    private int _left, _steps, _step;
    private Vector2 _from, _to;
    private Key _key;
    private int _frames;
    private LevelManager? _endedLevel;

    /// <summary>The names of the controls it pressed, for its report.</summary>
    public readonly SortedSet<string> pressed = new(StringComparer.Ordinal);
    /// <summary>The popups and screens it saw up, for its report.</summary>
    public readonly SortedSet<string> seen = new(StringComparer.Ordinal);
    /// <summary>Levels it saw end, won and lost.</summary>
    public int wins, losses;
    /// <summary>How often it turned the developer switches over.</summary>
    public int developerFlips;
    /// <summary>Chance per frame of turning the developer switches over.</summary>
    public double developerFlipChance = 0.0005;

    public MonkeyPlayer(int seed, ManualInput input)
    {
        _rng = new Random(seed);
        _input = input;
    }

    public void BeforeFrame(EngineHost host)
    {
        if (GameManager.Exists && _rng.NextDouble() < developerFlipChance)
        {
            GameManager.ins.isCheat = !GameManager.ins.isCheat;
            developerFlips++;
        }
        if (++_frames % 30 == 0) Look(host);
        if (_gesture != Gesture.None && Go()) return;
        Choose(host);
    }

    /// <summary>Notes what is up on screen and how levels end.</summary>
    private void Look(EngineHost host)
    {
        if (LevelManager.Exists && LevelManager.ins.isLevelEnded && _endedLevel != LevelManager.ins)
        {
            _endedLevel = LevelManager.ins;
            if (LevelManager.ins.isWin) wins++;
            else losses++;
        }
        if (!SceneController.Exists) return;
        var sc = SceneController.ins;
        Note(sc.current_popupExample, "Example");
        Note(sc.current_popupAllCharacter, "AllCharacter");
        Note(sc.current_popupNewCharacter, "NewCharacter");
        Note(sc.current_popupLuckySpin, "LuckySpin");
        Note(sc.current_popupEndLevel, "EndLevel");
        Note(sc.current_popupLuckyBox, "LuckyBox");
        Note(sc.current_popupExtraCoin, "ExtraCoin");
        Note(sc.current_popupSetting, "Setting");
        Note(sc.current_popupLose, "Lose");
        Note(sc.current_popupCheat, "Cheat");
        Note(sc.current_popupNoInternet, "NoInternet");
        if (host.FindObjectOfType<Game.Platform.LocalAdClient>() is { obj_Fullscreen: { activeInHierarchy: true } }) seen.Add("Advert");
        if (Game.Services.CDPR_CCPA.ins is { } consent && (consent.GDPR is { activeInHierarchy: true } || consent.CCPA is { activeInHierarchy: true })) seen.Add("Consent");
    }

    private void Note(PopupBase? popup, string name)
    {
        // Some popups show as made, without the framework's opening (the lose popup): being up is enough.
        if (popup != null && (popup.isShowing || popup.gameObject.activeInHierarchy)) seen.Add(name);
    }

    /// <summary>Carries the gesture on by one frame; false once it has ended.</summary>
    private bool Go()
    {
        switch (_gesture)
        {
            case Gesture.Hold:
                if (--_left > 0) return true;
                _input.Release(_from);
                break;
            case Gesture.Drag:
                if (++_step <= _steps)
                {
                    _input.MoveTo(Vector2.Lerp(_from, _to, _step / (float)_steps));
                    return true;
                }
                _input.Release(_to);
                break;
            case Gesture.Key:
                if (--_left > 0) return true;
                _input.KeyUp(_key);
                break;
            case Gesture.Wait:
                if (--_left > 0) return true;
                break;
        }
        _gesture = Gesture.None;
        return false;
    }

    private void Choose(EngineHost host)
    {
        ScreenTargets.Find(host, _targets);
        bool running = LevelManager.Exists && LevelManager.ins.levelState == LevelState.RunMode && SceneController.Exists && SceneController.ins.isStartGame;
        bool arena = LevelManager.Exists && LevelManager.ins.levelState == LevelState.ArenaMode && Arena.Exists;
        int roll = _rng.Next(100);
        if (running)
        {
            if (roll < 55) { Steer(host); return; }
            if (roll < 80) { PressKey(_rng.Next(4) switch { 0 => Key.Left, 1 => Key.Right, 2 => Key.A, _ => Key.D }, 5, 60); return; }
        }
        else if (arena && roll < 20)
        {
            DragOnGrid(host);
            return;
        }
        roll = _rng.Next(100);
        if (_targets.Count > 0 && roll < 62)
        {
            var (control, at) = _targets[_rng.Next(_targets.Count)];
            pressed.Add(control.gameObject.name);
            var p = at + new Vector2(_rng.Next(-6, 7), _rng.Next(-6, 7));
            // Mostly a tap; sometimes a long press, or a press that slides off before it lifts.
            if (roll < 50) Hold(p, 1 + _rng.Next(3));
            else if (roll < 56) Hold(p, 10 + _rng.Next(90));
            else Drag(p, p + new Vector2(_rng.Next(-120, 121), _rng.Next(-120, 121)), 3 + _rng.Next(20));
        }
        else if (roll < 72) Hold(RandomPoint(host), 1 + _rng.Next(4));
        else if (roll < 80) Drag(RandomPoint(host), RandomPoint(host), 2 + _rng.Next(40));
        else if (roll < 90) PressKey(Keys[_rng.Next(Keys.Length)], 1, 6);
        else Wait(5 + _rng.Next(_rng.Next(4) == 0 ? 400 : 60));
    }

    private void Steer(EngineHost host)
    {
        float y = host.Screen.height * (0.5f + 0.4f * (float)_rng.NextDouble());
        float x = host.Screen.width * (float)_rng.NextDouble();
        float to = Math.Clamp(x + _rng.Next(-host.Screen.width / 2, host.Screen.width / 2 + 1), 0, host.Screen.width - 1);
        Drag(new Vector2(x, y), new Vector2(to, y + _rng.Next(-40, 41)), 5 + _rng.Next(60));
    }

    private void DragOnGrid(EngineHost host)
    {
        var cam = host.MainCamera;
        var arena = Arena.ins!;
        if (cam == null) { Wait(10); return; }
        var from = arena.AnchorPosition(_rng.Next(Arena.Width), _rng.Next(Arena.Height)) + new Vector3(0, 0.3f + 0.9f * (float)_rng.NextDouble(), 0);
        var to = arena.AnchorPosition(_rng.Next(Arena.Width), _rng.Next(Arena.Height));
        var a = cam.WorldToScreenPoint(from);
        var b = cam.WorldToScreenPoint(to);
        Drag(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), 4 + _rng.Next(30));
    }

    private Vector2 RandomPoint(EngineHost host) => new(_rng.Next(Math.Max(1, host.Screen.width)), _rng.Next(Math.Max(1, host.Screen.height)));

    private void Hold(Vector2 at, int frames)
    {
        _input.Press(at);
        _from = at;
        _left = frames;
        _gesture = Gesture.Hold;
    }

    private void Drag(Vector2 from, Vector2 to, int steps)
    {
        _input.Press(from);
        _from = from;
        _to = to;
        _steps = steps;
        _step = 0;
        _gesture = Gesture.Drag;
    }

    private void PressKey(Key key, int min, int max)
    {
        _input.KeyDown(key);
        _key = key;
        _left = min + _rng.Next(max - min + 1);
        _gesture = Gesture.Key;
    }

    private void Wait(int frames)
    {
        _left = frames;
        _gesture = Gesture.Wait;
    }
}
