namespace Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: keeps the parameter values (set by name or by
/// <see cref="StringToHash"/>), the current state and its time, takes transitions, and calls the clip
/// events. The host's <see cref="AnimatorRunner"/> advances it once per frame while it is enabled, after
/// the tweens. Each advance:
/// <list type="number">
/// <item>takes the transitions whose conditions hold (any-state ones first, then the state's own, in order);</item>
/// <item>moves the state's time forward by the frame time × <see cref="speed"/> × the state's speed, calling
/// each event whose time is passed, once per pass through the clip, however large the step (a looping clip
/// passed three times in one step calls its events three times);</item>
/// <item>stops at each exit time of the state on the way, takes the transition waiting for it, and spends
/// the rest of the step in the new state.</item>
/// </list>
/// An event callback that changes the state (through a trigger's transition on a later advance, or
/// <see cref="Play(string, float)"/> at once), disables the animator or destroys its object ends that advance.
/// Enabling the animator again starts over in the default state with default parameters, unless
/// <see cref="keepStateOnDisable"/> is set.
/// </summary>
public sealed class Animator : Behaviour, ISlotted
{
    private const int MaxTransitionsPerAdvance = 8;
    private const int MaxPassesPerAdvance = 1000;

    private AnimatorController? _controller;
    private int _boundVersion = -1;
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _bools = Array.Empty<bool>();
    private AnimatorState? _state;
    private double _time;
    private bool _fresh;
    private int _serial;
    private bool _everBound;
    // Whether a transition can be taken changes only with a parameter, the state, or the state's time
    // reaching an exit time; until one of those moves, the last search that found none stands.
    private int _parameterChanges;
    private int _searchedChanges = -1, _searchedSerial = -1;
    private double _searchedUntil;
    int ISlotted.slotIndex { get; set; } = -1;

    /// <summary>Overall playback speed; 0 holds the pose. Negative values count as 0.</summary>
    public float speed = 1f;
    /// <summary>Advance by real time instead of game time (for animations that play while the game is paused).</summary>
    public bool useUnscaledTime;
    /// <summary>Keep the state and parameters when the animator is disabled and enabled again.</summary>
    public bool keepStateOnDisable;
    /// <summary>Called for every clip event, before the named methods of the object's behaviours.</summary>
    public Action<AnimationEvent>? onEvent;

    /// <summary>The controller this animator plays. Setting it starts over in its default state with default parameters.</summary>
    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _boundVersion = -1;
            Rebind();
        }
    }

    /// <summary>The state playing now, or null without a controller.</summary>
    public AnimatorState? currentState { get { Bind(); return _state; } }
    /// <summary>The name of the state playing now; empty without one.</summary>
    public string currentStateName => currentState?.name ?? "";
    /// <summary>The hash of the state playing now; 0 without one.</summary>
    public int currentStateHash => currentState?.nameHash ?? 0;
    /// <summary>The clip playing now, which the renderer poses the model from.</summary>
    public AnimationClip? currentClip => currentState?.clip;

    /// <summary>
    /// How far through the current pass of the clip playback is, from 0 to 1. A finished non-looping clip
    /// stays at 1; a looping clip wraps. A state without a clip (or with a zero-length one) reads 1.
    /// </summary>
    public float normalizedTime
    {
        get
        {
            var clip = currentClip;
            if (clip == null || clip.length <= 0) return 1f;
            double n = _time / clip.length;
            if (!clip.loop) return (float)Math.Clamp(n, 0, 1);
            return (float)(n - Math.Floor(n));
        }
    }

    /// <summary>Clip seconds played since the current state was entered (not wrapped).</summary>
    public float stateTime => (float)_time;

    /// <summary>True when the current state has the given name.</summary>
    public bool IsInState(string stateName) => currentStateHash == StringToHash(stateName) && _state != null;

    /// <summary>
    /// A stable 32-bit hash of a parameter or state name: FNV-1a over the name's UTF-8 bytes. The same name
    /// gives the same hash in every run and on every machine.
    /// </summary>
    public static int StringToHash(string name)
    {
        const uint Offset = 2166136261, Prime = 16777619;
        uint h = Offset;
        if (name == null) return unchecked((int)h);
        for (int i = 0; i < name.Length; i++)
        {
            uint c = name[i];
            if (char.IsHighSurrogate(name[i]) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                c = (uint)char.ConvertToUtf32(name[i], name[i + 1]);
                i++;
            }
            else if (char.IsSurrogate(name[i])) c = 0xFFFD;
            if (c < 0x80) h = (h ^ c) * Prime;
            else if (c < 0x800)
            {
                h = (h ^ (0xC0 | (c >> 6))) * Prime;
                h = (h ^ (0x80 | (c & 0x3F))) * Prime;
            }
            else if (c < 0x10000)
            {
                h = (h ^ (0xE0 | (c >> 12))) * Prime;
                h = (h ^ (0x80 | ((c >> 6) & 0x3F))) * Prime;
                h = (h ^ (0x80 | (c & 0x3F))) * Prime;
            }
            else
            {
                h = (h ^ (0xF0 | (c >> 18))) * Prime;
                h = (h ^ (0x80 | ((c >> 12) & 0x3F))) * Prime;
                h = (h ^ (0x80 | ((c >> 6) & 0x3F))) * Prime;
                h = (h ^ (0x80 | (c & 0x3F))) * Prime;
            }
        }
        return unchecked((int)h);
    }

    // ---- parameters ----

    /// <summary>Sets the named trigger; it stays set until a transition uses it or it is reset. An unknown name, or a parameter of another kind, is ignored; each such name is warned about once per controller.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    /// <summary>Sets the trigger with this name hash, as <see cref="SetTrigger(string)"/>.</summary>
    public void SetTrigger(int hash) { int i = Index(hash, AnimatorParameterType.Trigger); if (i >= 0) SetBoolSlot(i, true); }
    /// <summary>Clears the named trigger without firing a transition.</summary>
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    /// <summary>Clears the trigger with this name hash, as <see cref="ResetTrigger(string)"/>.</summary>
    public void ResetTrigger(int hash) { int i = Index(hash, AnimatorParameterType.Trigger); if (i >= 0) SetBoolSlot(i, false); }

    /// <summary>True while the trigger is set and no transition has used it yet.</summary>
    public bool IsTriggerSet(string name) { int i = Index(StringToHash(name), AnimatorParameterType.Trigger); return i >= 0 && _bools[i]; }

    /// <summary>Resets every parameter of kind trigger.</summary>
    public void ResetAllTriggers()
    {
        if (!Bind()) return;
        var ps = _controller!.parameters;
        for (int i = 0; i < ps.Count; i++)
            if (ps[i].type == AnimatorParameterType.Trigger) SetBoolSlot(i, false);
    }

    /// <summary>Sets a bool parameter. An unknown name, or a parameter of another kind, is ignored and warned about once per controller, as with every parameter setter and getter.</summary>
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int hash, bool value) { int i = Index(hash, AnimatorParameterType.Bool); if (i >= 0) SetBoolSlot(i, value); }
    /// <summary>The bool parameter's value; false for an unknown name or a parameter of another kind.</summary>
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int hash) { int i = Index(hash, AnimatorParameterType.Bool); return i >= 0 && _bools[i]; }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int hash, float value)
    {
        int i = Index(hash, AnimatorParameterType.Float);
        if (i < 0 || _floats[i].Equals(value)) return;
        _floats[i] = value;
        _parameterChanges++;
    }
    /// <summary>The float parameter's value; 0 for an unknown name or a parameter of another kind.</summary>
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int hash) { int i = Index(hash, AnimatorParameterType.Float); return i >= 0 ? _floats[i] : 0f; }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int hash, int value)
    {
        int i = Index(hash, AnimatorParameterType.Int);
        if (i < 0 || _ints[i] == value) return;
        _ints[i] = value;
        _parameterChanges++;
    }
    /// <summary>The int parameter's value; 0 for an unknown name or a parameter of another kind.</summary>
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int hash) { int i = Index(hash, AnimatorParameterType.Int); return i >= 0 ? _ints[i] : 0; }

    /// <summary>True when the controller has a parameter with this name.</summary>
    public bool HasParameter(string name) => _controller != null && _controller.IndexOfParameter(StringToHash(name)) >= 0;

    private void SetBoolSlot(int i, bool value)
    {
        if (_bools[i] == value) return;
        _bools[i] = value;
        _parameterChanges++;
    }

    private int Index(int hash, AnimatorParameterType type)
    {
        if (!Bind()) return -1;
        int i = _controller!.IndexOfParameter(hash);
        if (i >= 0 && _controller.parameters[i].type == type) return i;
        if (_controller.warnedHashes.Add(hash))
        {
            string what = i < 0 ? $"no parameter with hash {hash}" : $"parameter \"{_controller.parameters[i].name}\" is a {_controller.parameters[i].type}, not a {type}";
            LogWarning($"Animator on \"{gameObject.name}\": {what}");
        }
        return -1;
    }

    private void LogWarning(string message)
    {
        if (!IsDestroyed) Host.Log.Warning(message);
    }

    // ---- playback ----

    /// <summary>Enters the named state at once, at <paramref name="normalizedTimeOffset"/> of its clip.</summary>
    public void Play(string stateName, float normalizedTimeOffset = 0f) => Play(StringToHash(stateName), normalizedTimeOffset);

    /// <summary>Enters the state with this name hash at once, at <paramref name="normalizedTimeOffset"/> of its clip.</summary>
    public void Play(int stateHash, float normalizedTimeOffset = 0f)
    {
        if (!Bind()) return;
        var s = _controller!.FindState(stateHash);
        if (s == null)
        {
            if (_controller.warnedHashes.Add(stateHash)) LogWarning($"Animator on \"{gameObject.name}\": no state with hash {stateHash}");
            return;
        }
        Enter(s, normalizedTimeOffset);
    }

    /// <summary>Starts over: default parameter values, default state at its start.</summary>
    public void Rebind()
    {
        _boundVersion = -1;
        _state = null;
        if (_controller == null) return;
        Bind();
        var ps = _controller.parameters;
        for (int i = 0; i < ps.Count; i++) ResetParameter(i);
        if (_controller.defaultState != null) Enter(_controller.defaultState, 0f);
    }

    private void ResetParameter(int i)
    {
        var p = _controller!.parameters[i];
        _floats[i] = p.defaultFloat;
        _ints[i] = p.defaultInt;
        _bools[i] = p.type == AnimatorParameterType.Trigger ? false : p.defaultBool;
        _parameterChanges++;
    }

    /// <summary>Brings the parameter arrays in line with the controller after it changed; false without a controller.</summary>
    private bool Bind()
    {
        var c = _controller;
        if (c == null) return false;
        if (_boundVersion == c.version) return true;
        c.Compile();
        int n = c.parameters.Count;
        int old = _floats.Length;
        if (old != n)
        {
            Array.Resize(ref _floats, n);
            Array.Resize(ref _ints, n);
            Array.Resize(ref _bools, n);
            for (int i = old; i < n; i++) ResetParameter(i);
        }
        _boundVersion = c.version;
        _searchedSerial = -1;
        if (_state == null && c.defaultState != null) Enter(c.defaultState, 0f);
        _everBound = true;
        return true;
    }

    private void Enter(AnimatorState s, float normalizedOffset)
    {
        _state = s;
        float len = s.clip?.length ?? 0f;
        _time = len > 0 ? Math.Max(0f, normalizedOffset) * len : 0;
        _fresh = true;
        _serial++;
    }

    /// <summary>
    /// Advances the animator by <paramref name="deltaSeconds"/> of game time, as the runner does each frame.
    /// Call it yourself only for an animator the runner does not drive (a disabled one, an editor preview).
    /// </summary>
    public void Advance(float deltaSeconds)
    {
        if (!Bind() || _state == null) return;
        double remaining = (float.IsFinite(deltaSeconds) ? Math.Max(0f, deltaSeconds) : 0f) * Math.Max(0f, speed);
        int transitions = 0;
        TakeTransitions(ref transitions);
        while (true)
        {
            var st = _state!;
            var clip = st.clip;
            double len = clip?.length ?? 0;
            double rate = Math.Max(0f, st.speed);
            int serial = _serial;
            if (len <= 0)
            {
                // Nothing to play through: its events fire once on entry, its exit times count as reached.
                if (_fresh && clip != null && !FireAll(clip, serial)) return;
                _fresh = false;
                if (!TakeTransitions(ref transitions)) return;
                continue;
            }
            double step = remaining * rate;
            double boundary = NextExitTime(st, len);
            bool atBoundary = boundary <= _time + step;
            double target = atBoundary ? boundary : _time + step;
            if (!Fire(clip!, _time, target, _fresh, serial)) return;
            double used = rate > 0 ? (target - _time) / rate : remaining;
            _time = target;
            _fresh = false;
            remaining = atBoundary ? Math.Max(0, remaining - used) : 0;
            bool moved = TakeTransitions(ref transitions);
            if (transitions >= MaxTransitionsPerAdvance) return;
            if (!moved && !atBoundary) return;
            if (moved && remaining <= 0)
            {
                // Events at the very start of the new state fire now rather than a frame late.
                var next = _state!.clip;
                if (next != null && next.length > 0 && !Fire(next, _time, _time, true, _serial)) return;
                _fresh = false;
                return;
            }
        }
    }

    private double NextExitTime(AnimatorState st, double len)
    {
        double best = double.PositiveInfinity;
        var ts = st.transitions;
        for (int i = 0; i < ts.Count; i++)
        {
            var t = ts[i];
            if (!t.hasExitTime) continue;
            double at = t.exitTime * len;
            if (at > _time && at < best) best = at;
        }
        return best;
    }

    private double NormalizedTotal
    {
        get
        {
            double len = _state?.clip?.length ?? 0;
            return len > 0 ? _time / len : double.PositiveInfinity;
        }
    }

    private bool TakeTransitions(ref int taken)
    {
        bool moved = false;
        while (taken < MaxTransitionsPerAdvance)
        {
            if (_searchedChanges == _parameterChanges && _searchedSerial == _serial && NormalizedTotal < _searchedUntil) break;
            var t = FindTransition();
            if (t == null)
            {
                _searchedChanges = _parameterChanges;
                _searchedSerial = _serial;
                break;
            }
            taken++;
            SpendTriggers(t);
            Enter(t.destination ?? _controller!.defaultState ?? _state!, t.offset);
            moved = true;
        }
        return moved;
    }

    /// <summary>The first transition that can be taken now, or null; then <see cref="_searchedUntil"/> is the next exit time that could change that.</summary>
    private AnimatorTransition? FindTransition()
    {
        _searchedUntil = double.PositiveInfinity;
        var any = _controller!.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.hasExitTime && NormalizedTotal < t.exitTime) { _searchedUntil = Math.Min(_searchedUntil, t.exitTime); continue; }
            if (!Holds(t)) continue;
            if (t.destination == _state && !t.canTransitionToSelf)
            {
                SpendTriggers(t);
                continue;
            }
            return t;
        }
        var own = _state!.transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.hasExitTime && NormalizedTotal < t.exitTime) { _searchedUntil = Math.Min(_searchedUntil, t.exitTime); continue; }
            if (Holds(t)) return t;
        }
        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        var conds = t.conditions;
        var idx = t.parameterIndex;
        for (int i = 0; i < conds.Count; i++)
        {
            int p = idx[i];
            if (p < 0) return false;
            var type = _controller!.parameters[p].type;
            double v = type switch
            {
                AnimatorParameterType.Float => _floats[p],
                AnimatorParameterType.Int => _ints[p],
                _ => _bools[p] ? 1 : 0,
            };
            var c = conds[i];
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == c.threshold,
                AnimatorConditionMode.NotEqual => v != c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void SpendTriggers(AnimatorTransition t)
    {
        var idx = t.parameterIndex;
        for (int i = 0; i < idx.Length; i++)
        {
            int p = idx[i];
            if (p >= 0 && _controller!.parameters[p].type == AnimatorParameterType.Trigger) SetBoolSlot(p, false);
        }
    }

    /// <summary>Calls the events met while the clip time goes from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private bool Fire(AnimationClip clip, double from, double to, bool includeFrom, int serial)
    {
        var evs = clip.events;
        if (evs.Count == 0) return true;
        double len = clip.length;
        if (!clip.loop)
        {
            double hi = Math.Min(to, len);
            for (int i = 0; i < evs.Count; i++)
            {
                double t = evs[i].time;
                if (t > hi) break;
                if (t < from || (t == from && !includeFrom)) continue;
                if (!Call(evs[i], serial)) return false;
            }
            return true;
        }
        long first = (long)Math.Floor(from / len);
        for (long k = first; k * len <= to && k - first < MaxPassesPerAdvance; k++)
        {
            double lo = from - k * len, hi = to - k * len;
            bool inclusive = includeFrom && k == first;
            for (int i = 0; i < evs.Count; i++)
            {
                double t = evs[i].time;
                if (t > hi) break;
                if (t > len || t < lo || (t == lo && !inclusive)) continue;
                if (!Call(evs[i], serial)) return false;
            }
        }
        return true;
    }

    private bool FireAll(AnimationClip clip, int serial)
    {
        var evs = clip.events;
        for (int i = 0; i < evs.Count; i++) if (!Call(evs[i], serial)) return false;
        return true;
    }

    /// <summary>Calls one event; false when the call changed the state or took the animator out of play.</summary>
    private bool Call(AnimationEvent e, int serial)
    {
        bool received = false;
        if (onEvent != null)
        {
            received = true;
            try { onEvent(e); }
            catch (Exception ex) { Host.Faults.Report(this, e.functionName + " (animation event)", ex); }
        }
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b == this || !b.isActiveAndEnabled) continue;
            var call = AnimationEventBinder.Get(b.GetType(), e.functionName);
            if (call == null) continue;
            received = true;
            try { call(b, e); }
            catch (Exception ex) { Host.Faults.Report(b, e.functionName, ex); }
        }
        if (!received && !e.warnedNoReceiver)
        {
            e.warnedNoReceiver = true;
            LogWarning($"Animation event {e.functionName} on \"{gameObject.name}\" has no receiver");
        }
        return serial == _serial && isActiveAndEnabled;
    }

    protected override void OnEnable()
    {
        if (!keepStateOnDisable || !_everBound) Rebind();
        Host.Animation.Add(this);
    }

    protected override void OnDisable() => Host.AnimationIfCreated?.Remove(this);
}
