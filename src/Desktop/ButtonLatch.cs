namespace Desktop;

/// <summary>
/// One mouse button as the game sees it, frame by frame. The window reports only whether the button is
/// down when its events are polled, so a press and a release that both land between two frames (a fast
/// click, a touchpad tap) leave no trace there. A reader below the window (<see cref="XRawButtons"/>)
/// sees every press and release; they are queued here and handed out one change a frame, so a click
/// that fell between frames reads as a press in one frame and a release in the next.
/// When nothing is queued the window's own state is followed, a couple of frames late at most when the
/// two disagree just after a queued change (the reader and the window hear the same click on different
/// connections, and either may hear it first).
/// </summary>
internal sealed class ButtonLatch
{
    /// <summary>Changes queued beyond this many are dropped: a burst that long is not a player's clicking.</summary>
    public const int MaxQueued = 16;
    /// <summary>Frames the state from a queued change is kept while the window still says otherwise.</summary>
    public const int AgreeFrames = 2;

    private readonly bool[] _queue = new bool[MaxQueued];
    private int _head, _count;
    private int _waitAgree;

    /// <summary>The state handed out last.</summary>
    public bool down { get; private set; }

    /// <summary>Queues a press (true) or a release (false) heard since the last frame.</summary>
    public void Heard(bool press)
    {
        if (_count == MaxQueued) return;
        _queue[(_head + _count) % MaxQueued] = press;
        _count++;
    }

    /// <summary>The state for the frame that begins, given what the window says now.</summary>
    public bool Next(bool windowDown)
    {
        // A queued change that would not change anything (the window was heard first) is spent.
        while (_count > 0 && _queue[_head] == down) Dequeue();
        if (_count > 0)
        {
            down = Dequeue();
            _waitAgree = AgreeFrames;
        }
        else if (down != windowDown)
        {
            if (_waitAgree > 0) _waitAgree--;
            else down = windowDown;
        }
        else _waitAgree = 0;
        return down;
    }

    private bool Dequeue()
    {
        bool v = _queue[_head];
        _head = (_head + 1) % MaxQueued;
        _count--;
        return v;
    }
}
