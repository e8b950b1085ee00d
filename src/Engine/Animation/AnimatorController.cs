namespace Engine;

/// <summary>
/// The shared description of a state machine: parameters, states (each playing a clip), transitions
/// from states and from any state, and a default state (the first added, unless set). Build it once per
/// kind of model and give it to every <see cref="Animator"/> of that kind; each animator keeps its own
/// parameter values and current state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private readonly Dictionary<int, int> _parameterIndex = new();
    private AnimatorState? _defaultState;
    private int _compiledVersion = -1;
    internal readonly HashSet<int> warnedHashes = new();

    public string name { get; }
    public IReadOnlyList<AnimatorParameter> parameters => _parameters;
    public IReadOnlyList<AnimatorState> states => _states;
    /// <summary>Transitions that may be taken from whichever state plays, tested before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> anyStateTransitions => _anyState;

    /// <summary>Goes up with every change, so animators know to refresh what they derived from it.</summary>
    public int version { get; private set; }

    public AnimatorController(string name = "") { this.name = name ?? ""; }

    /// <summary>The state an animator starts in and exit transitions return to.</summary>
    public AnimatorState? defaultState
    {
        get => _defaultState;
        set
        {
            if (value != null && value.owner != this) throw new ArgumentException("The state belongs to another controller", nameof(value));
            _defaultState = value;
            Touch();
        }
    }

    /// <summary>Adds a parameter. Throws when a parameter of that name exists.</summary>
    public AnimatorParameter AddParameter(AnimatorParameter parameter)
    {
        if (_parameterIndex.ContainsKey(parameter.nameHash)) throw new ArgumentException($"Parameter \"{parameter.name}\" exists already", nameof(parameter));
        _parameterIndex[parameter.nameHash] = _parameters.Count;
        _parameters.Add(parameter);
        Touch();
        return parameter;
    }

    public AnimatorController AddTrigger(string name) { AddParameter(new AnimatorParameter(name, AnimatorParameterType.Trigger)); return this; }
    public AnimatorController AddBool(string name, bool value = false) { AddParameter(new AnimatorParameter(name, AnimatorParameterType.Bool) { defaultBool = value }); return this; }
    public AnimatorController AddFloat(string name, float value = 0f) { AddParameter(new AnimatorParameter(name, AnimatorParameterType.Float) { defaultFloat = value }); return this; }
    public AnimatorController AddInt(string name, int value = 0) { AddParameter(new AnimatorParameter(name, AnimatorParameterType.Int) { defaultInt = value }); return this; }

    /// <summary>Adds a state playing <paramref name="clip"/>. The first state added becomes the default one. Throws on a duplicate name.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name", nameof(name));
        if (FindState(name) != null) throw new ArgumentException($"State \"{name}\" exists already", nameof(name));
        var s = new AnimatorState(this, name, clip);
        _states.Add(s);
        _defaultState ??= s;
        Touch();
        return s;
    }

    /// <summary>Adds a transition from any state to <paramref name="destination"/>.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        if (destination.owner != this) throw new ArgumentException("The state belongs to another controller", nameof(destination));
        var t = new AnimatorTransition(this, destination);
        _anyState.Add(t);
        Touch();
        return t;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    public AnimatorState? FindState(int nameHash)
    {
        foreach (var s in _states) if (s.nameHash == nameHash) return s;
        return null;
    }

    /// <summary>Index of the parameter with this name hash in <see cref="parameters"/>, or -1.</summary>
    public int IndexOfParameter(int nameHash) => _parameterIndex.TryGetValue(nameHash, out int i) ? i : -1;

    internal void Touch() => version++;

    /// <summary>Resolves every condition's parameter to its index once per change.</summary>
    internal void Compile()
    {
        if (_compiledVersion == version) return;
        foreach (var t in _anyState) Resolve(t);
        foreach (var s in _states) foreach (var t in s.transitions) Resolve(t);
        _compiledVersion = version;
    }

    private void Resolve(AnimatorTransition t)
    {
        var conds = t.conditions;
        if (t.parameterIndex.Length != conds.Count) t.parameterIndex = new int[conds.Count];
        for (int i = 0; i < conds.Count; i++) t.parameterIndex[i] = IndexOfParameter(conds[i].parameterHash);
    }

    public override string ToString() => name;
}
