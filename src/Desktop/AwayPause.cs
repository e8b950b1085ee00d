using Engine;

namespace Desktop;

/// <summary>
/// Stops the game while the player is away from the window. When the window loses the focus it had, or
/// is minimised, the host's clock stops (game time and real time alike, so neither jumps on return) and
/// every sound is held; the window loop then runs no frame of the game and draws it as it stood, beneath a
/// "Paused" veil. A click, a key or a gamepad button pressed in the focused window lifts the veil once it is
/// let go (so the press is not also taken by the game), and the game goes on from the very moment it stopped.
/// <para>A window that has not had the focus yet is not taken for one the player left.</para>
/// </summary>
internal sealed class AwayPause
{
    /// <summary>The veil's words, in the language chosen.</summary>
    public static string Title => Game.Core.Strings.GameStrings.Get("pause.title");
    public static string Hint => Game.Core.Strings.GameStrings.Get("pause.hint");

    private enum State { Here, Away, Returning }

    private readonly PausableClock _clock;
    private readonly Func<IAudioBackend> _audio;
    private readonly Log _log;
    private State _state;
    private bool _hadFocus;

    public AwayPause(PausableClock clock, Func<IAudioBackend> audio, Log log)
    {
        _clock = clock;
        _audio = audio;
        _log = log;
    }

    /// <summary>True while the veil is up.</summary>
    public bool IsAway => _state != State.Here;

    /// <summary>
    /// Called once a window frame, before the game's frame. <paramref name="pressed"/>: a key or button went
    /// down this frame; <paramref name="held"/>: a button, or the key that was pressed, is still down.
    /// Returns whether the game runs its frame.
    /// </summary>
    public bool Step(bool focused, bool minimised, bool pressed, bool held)
    {
        bool present = focused && !minimised;
        switch (_state)
        {
            case State.Here:
                if (present) { _hadFocus = true; return true; }
                if (!_hadFocus && !minimised) return true;
                Leave(minimised ? "minimised" : "lost the focus");
                return false;
            case State.Away:
                if (present && pressed) _state = State.Returning;
                return false;
            default:
                if (!present) { _state = State.Away; return false; }
                if (held) return false;
                Return();
                return true;
        }
    }

    private void Leave(string why)
    {
        _state = State.Away;
        _clock.Pause();
        if (_audio() is SilentAudioBackend sounds) sounds.HoldAll();
        _log.Info($"The window {why}: the game is paused");
    }

    private void Return()
    {
        _state = State.Here;
        _hadFocus = true;
        _clock.Resume();
        if (_audio() is SilentAudioBackend sounds) sounds.ReleaseAll();
        _log.Info("The game goes on");
    }
}
