using System.Numerics;

namespace Engine.Tweens;

// What a tween moves: the start and end values, how they are read and written, and how each loop
// changes them. Every value is held as a Vector4 (a float in X, a vector in XYZ, a colour in XYZW,
// Euler angles in XYZ) so that one tween object can be reused for any kind.
public partial class Tween
{
    internal enum Kind : byte
    {
        None, Float, Vector, Color,
        Position, LocalPosition, PositionAxis, LocalPositionAxis, Scale,
        Rotation, LocalRotation, LookAt,
        Path, LocalPath,
        Sequence,
    }

    internal Kind kind;

    private Func<float>? _getF;
    private Action<float>? _setF;
    private Func<Vector3>? _getV;
    private Action<Vector3>? _setV;
    private Func<Color>? _getC;
    private Action<Color>? _setC;
    private Transform? _transform;
    private int _axis;
    private RotateMode _rotateMode;
    private AxisConstraint _constraint;
    private bool _alphaOnly;
    private bool _useEuler;
    private bool _hasFrom;
    private bool _fromAlpha;

    private Vector4 _endInput;
    private Vector4 _fromInput;
    private Vector4 _lastValue;
    private Vector4 _start0, _end0, _change;
    private Vector4 _start, _end;
    private Quaternion _qStart0, _qEnd0, _qStart, _qEnd;
    private Vector3 _lookTarget;

    private MotionPath? _path;
    private MotionPath? _ownPath;
    private Vector3[]? _waypoints;
    private Vector3[]? _pathBuffer;
    private int _waypointCount;
    private bool _orient;
    private Vector3 _pathOffset0, _pathOffset, _pathStep;

    /// <summary>The path a path tween follows (null for other tweens). Ask it for its length or where it goes.</summary>
    public MotionPath? Path => _path;

    internal bool HasPathBuffers => _ownPath != null;

    private bool IsLocal => kind is Kind.LocalPosition or Kind.LocalPositionAxis or Kind.LocalRotation or Kind.LocalPath or Kind.Scale;

    // ---- set-up (called by the runner right after the tween was made) ----

    internal void SetupFloat(Func<float>? get, Action<float> set, float end)
    {
        kind = Kind.Float; _getF = get; _setF = set; _endInput = new Vector4(end, 0, 0, 0);
    }

    internal void SetupVector(Func<Vector3>? get, Action<Vector3> set, Vector3 end)
    {
        kind = Kind.Vector; _getV = get; _setV = set; _endInput = new Vector4(end, 0);
    }

    internal void SetupColor(Func<Color>? get, Action<Color> set, Color end, bool alphaOnly)
    {
        kind = Kind.Color; _getC = get; _setC = set; _alphaOnly = alphaOnly; _endInput = V4(end);
    }

    internal void SetupTransform(Kind k, Transform t, Vector4 end, int axis = 0)
    {
        kind = k; _transform = t; _target = t.gameObject; _endInput = end; _axis = axis;
    }

    internal void SetupRotation(Kind k, Transform t, Vector3 euler, RotateMode mode)
    {
        kind = k; _transform = t; _target = t.gameObject; _endInput = new Vector4(euler, 0); _rotateMode = mode;
    }

    internal void SetupLookAt(Transform t, Vector3 point, AxisConstraint constraint)
    {
        kind = Kind.LookAt; _transform = t; _target = t.gameObject; _lookTarget = point; _constraint = constraint;
    }

    internal void SetupPath(Transform t, ReadOnlySpan<Vector3> waypoints, PathType type, bool orient, bool local)
    {
        if (waypoints.Length == 0) throw new ArgumentException("A path tween needs at least one waypoint", nameof(waypoints));
        kind = local ? Kind.LocalPath : Kind.Path; _transform = t; _target = t.gameObject; _orient = orient;
        if (_waypoints == null || _waypoints.Length < waypoints.Length) _waypoints = new Vector3[waypoints.Length];
        if (_pathBuffer == null || _pathBuffer.Length < waypoints.Length + 1) _pathBuffer = new Vector3[waypoints.Length + 1];
        waypoints.CopyTo(_waypoints);
        _waypointCount = waypoints.Length;
        var start = local ? t.localPosition : t.position;
        int n = FillPathBuffer(start, false);
        if (_ownPath == null) _ownPath = new MotionPath(_pathBuffer.AsSpan(0, n), type);
        else _ownPath.SetPoints(_pathBuffer.AsSpan(0, n), type);
        _path = _ownPath;
    }

    internal void SetupPath(Transform t, MotionPath path, bool orient, bool local)
    {
        kind = local ? Kind.LocalPath : Kind.Path; _transform = t; _target = t.gameObject; _orient = orient;
        _path = path ?? throw new ArgumentNullException(nameof(path));
        _waypointCount = 0;
    }

    // ---- start values ----

    /// <summary>Starts from <paramref name="value"/> instead of the current value; with <paramref name="applyNow"/> the value is set at once.</summary>
    public Tween From(float value, bool applyNow = true)
    {
        if (kind is not (Kind.Float or Kind.PositionAxis or Kind.LocalPositionAxis) && !(kind == Kind.Color && _alphaOnly))
            throw WrongValue("a number");
        if (_started) return this;
        _hasFrom = true;
        if (kind == Kind.Color) { _fromAlpha = true; _fromInput = new Vector4(0, 0, 0, value); }
        else _fromInput = new Vector4(value, 0, 0, 0);
        if (applyNow) Write(kind == Kind.Color ? WithW(Read(), value) : _fromInput);
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> (Euler degrees for rotations) instead of the current value; with <paramref name="applyNow"/> it is set at once.</summary>
    public Tween From(Vector3 value, bool applyNow = true)
    {
        if (kind is not (Kind.Vector or Kind.Position or Kind.LocalPosition or Kind.Scale or Kind.Rotation or Kind.LocalRotation))
            throw WrongValue("a vector");
        if (_started) return this;
        _hasFrom = true;
        _fromInput = new Vector4(value, 0);
        if (!applyNow) return this;
        if (kind is Kind.Rotation or Kind.LocalRotation) WriteRotation(Quat.Euler(value));
        else Write(_fromInput);
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the current colour; with <paramref name="applyNow"/> it is set at once.</summary>
    public Tween From(Color value, bool applyNow = true)
    {
        if (kind != Kind.Color || _alphaOnly) throw WrongValue("a colour");
        if (_started) return this;
        _hasFrom = true;
        _fromInput = V4(value);
        if (applyNow) Write(_fromInput);
        return this;
    }

    // ---- new end values ----

    /// <summary>
    /// Gives the tween a new end value without allocating. With <paramref name="restartFromCurrent"/>
    /// (the default) the current value becomes the new start, the time goes back to the start of the
    /// first loop (the delay is not waited again) and a killed or complete tween comes back to life.
    /// Without it, the start and the progress stay and only the end moves.
    /// Valid for number tweens, one-axis moves and alpha fades.
    /// </summary>
    public Tween ChangeEndValue(float end, bool restartFromCurrent = true)
    {
        if (kind is not (Kind.Float or Kind.PositionAxis or Kind.LocalPositionAxis) && !(kind == Kind.Color && _alphaOnly))
            throw WrongValue("a number");
        return ChangeEnd(kind == Kind.Color ? new Vector4(0, 0, 0, end) : new Vector4(end, 0, 0, 0), restartFromCurrent);
    }

    /// <summary>
    /// As <see cref="ChangeEndValue(float, bool)"/>, for vector tweens, moves, scales, rotations (Euler
    /// degrees) and look-at tweens (the new point to look at).
    /// </summary>
    public Tween ChangeEndValue(Vector3 end, bool restartFromCurrent = true)
    {
        if (kind is not (Kind.Vector or Kind.Position or Kind.LocalPosition or Kind.Scale or Kind.Rotation or Kind.LocalRotation or Kind.LookAt))
            throw WrongValue("a vector");
        return ChangeEnd(new Vector4(end, 0), restartFromCurrent);
    }

    /// <summary>As <see cref="ChangeEndValue(float, bool)"/>, for colour tweens.</summary>
    public Tween ChangeEndValue(Color end, bool restartFromCurrent = true)
    {
        if (kind != Kind.Color || _alphaOnly) throw WrongValue("a colour");
        return ChangeEnd(V4(end), restartFromCurrent);
    }

    private Tween ChangeEnd(Vector4 value, bool restart)
    {
        if (kind == Kind.LookAt) _lookTarget = Xyz(value);
        else _endInput = value;
        if (restart)
        {
            if (owner != null) throw new InvalidOperationException("A tween inside a sequence is restarted by its sequence");
            _hasFrom = false;
            _fromAlpha = false;
            _version++;
            _killed = false;
            _complete = false;
            _playing = true;
            _loopTime = 0;
            _completedLoops = 0;
            _delayElapsed = _delay;
            if (_started) _needsCapture = true;
            runner?.Revive(this);
        }
        else if (_started && !_needsCapture)
        {
            RecomputeEnd();
        }
        return this;
    }

    private InvalidOperationException WrongValue(string what) =>
        new($"A {kind} tween does not take {what} as its value");

    // ---- capture, loops, render ----

    /// <summary>Reads the start value and works out the end; runs when the tween starts.</summary>
    private protected virtual void Capture()
    {
        switch (kind)
        {
            case Kind.None:
            case Kind.Sequence:
                break;
            case Kind.Rotation:
            case Kind.LocalRotation:
            case Kind.LookAt:
                CaptureRotation();
                break;
            case Kind.Path:
            case Kind.LocalPath:
                CapturePath();
                break;
            default:
            {
                var cur = Read();
                if (_hasFrom) cur = _fromAlpha ? WithW(cur, _fromInput.W) : _fromInput;
                _start0 = cur;
                SetEndFromInput();
                break;
            }
        }
        ResetLoopValues();
        if (_speedBased) _duration = _durationInput > 0f ? Distance() / _durationInput : 0f;
    }

    private void SetEndFromInput()
    {
        var end = _relative ? _start0 + _endInput : _endInput;
        if (_alphaOnly) end = WithW(_start0, end.W);
        _end0 = end;
        _change = end - _start0;
    }

    private void CaptureRotation()
    {
        var cur = IsLocal ? _transform!.localRotation : _transform!.rotation;
        if (kind == Kind.LookAt)
        {
            _qStart0 = cur;
            _start0 = new Vector4(Quat.ToEuler(cur), 0);
            ComputeLookEnd();
            return;
        }
        var startEuler = _hasFrom ? Xyz(_fromInput) : Quat.ToEuler(cur);
        if (_hasFrom) cur = Quat.Euler(startEuler);
        var endEuler = _relative ? startEuler + Xyz(_endInput) : Xyz(_endInput);
        _useEuler = _rotateMode == RotateMode.FastBeyond360;
        _start0 = new Vector4(startEuler, 0);
        _end0 = new Vector4(endEuler, 0);
        _change = _end0 - _start0;
        _qStart0 = cur;
        _qEnd0 = Quat.Euler(endEuler);
    }

    // The end of a look-at from its start rotation (_qStart0, _start0) towards _lookTarget.
    private void ComputeLookEnd()
    {
        var dir = _lookTarget - _transform!.position;
        var e = Xyz(_start0);
        var end = e;
        const float eps = 1e-12f;
        switch (_constraint)
        {
            case AxisConstraint.None:
                _useEuler = false;
                _qEnd0 = dir.LengthSquared() > eps ? Quat.LookRotation(dir, Vector3.UnitY) : _qStart0;
                return;
            case AxisConstraint.Y:
                if (dir.X * dir.X + dir.Z * dir.Z > eps)
                    end.Y = e.Y + Mathx.DeltaAngle(e.Y, MathF.Atan2(dir.X, dir.Z) * Quat.Rad2Deg);
                break;
            case AxisConstraint.X:
            {
                // Pitch is applied before yaw, so measure the target in the yawed frame.
                var d = Vector3.Transform(dir, Quaternion.Inverse(Quat.Euler(0, e.Y, 0)));
                if (d.Y * d.Y + d.Z * d.Z > eps)
                    end.X = e.X + Mathx.DeltaAngle(e.X, MathF.Atan2(-d.Y, d.Z) * Quat.Rad2Deg);
                break;
            }
            case AxisConstraint.Z:
            {
                // Roll is applied first, so measure the target in the pitched and yawed frame.
                var d = Vector3.Transform(dir, Quaternion.Inverse(Quat.Euler(e.X, e.Y, 0)));
                if (d.X * d.X + d.Y * d.Y > eps)
                    end.Z = e.Z + Mathx.DeltaAngle(e.Z, MathF.Atan2(-d.X, d.Y) * Quat.Rad2Deg);
                break;
            }
        }
        _useEuler = true;
        _end0 = new Vector4(end, 0);
        _change = _end0 - _start0;
    }

    private void CapturePath()
    {
        var cur = IsLocal ? _transform!.localPosition : _transform!.position;
        if (_ownPath != null && ReferenceEquals(_path, _ownPath) && _waypointCount > 0)
        {
            int n = FillPathBuffer(cur, _relative);
            _ownPath.SetPoints(_pathBuffer.AsSpan(0, n));
            _pathOffset0 = Vector3.Zero;
        }
        else
        {
            _pathOffset0 = _relative ? cur - _path!.StartPoint : Vector3.Zero;
        }
        _pathStep = _path!.EndPoint - _path.StartPoint;
    }

    // The tween's own path starts where the object is, then runs through the waypoints
    // (offsets from the start when relative). A first waypoint on the start is not doubled.
    private int FillPathBuffer(Vector3 start, bool relative)
    {
        var buf = _pathBuffer!;
        buf[0] = start;
        int n = 1;
        for (int i = 0; i < _waypointCount; i++)
        {
            var p = relative ? start + _waypoints![i] : _waypoints![i];
            if (i == 0 && Vector3.DistanceSquared(p, start) < 1e-8f) continue;
            buf[n++] = p;
        }
        return n;
    }

    private void RecomputeEnd()
    {
        switch (kind)
        {
            case Kind.LookAt:
                ComputeLookEnd();
                break;
            case Kind.Rotation:
            case Kind.LocalRotation:
            {
                var startEuler = Xyz(_start0);
                var endEuler = _relative ? startEuler + Xyz(_endInput) : Xyz(_endInput);
                _end0 = new Vector4(endEuler, 0);
                _change = _end0 - _start0;
                _qEnd0 = Quat.Euler(endEuler);
                break;
            }
            case Kind.None:
            case Kind.Sequence:
            case Kind.Path:
            case Kind.LocalPath:
                return;
            default:
                SetEndFromInput();
                break;
        }
        JumpToLoop(_completedLoops);
    }

    /// <summary>Sets the per-loop values for the first loop.</summary>
    private protected virtual void ResetLoopValues()
    {
        _start = _start0; _end = _end0;
        _qStart = _qStart0; _qEnd = _qEnd0;
        _pathOffset = _pathOffset0;
    }

    /// <summary>Sets the per-loop values for loop <paramref name="k"/> (0-based).</summary>
    private protected virtual void JumpToLoop(int k)
    {
        ResetLoopValues();
        if (_loopType != LoopType.Incremental || k <= 0) return;
        _start = _start0 + _change * k;
        _end = _start0 + _change * (k + 1);
        _pathOffset = _pathOffset0 + _pathStep * k;
        if (!_useEuler)
        {
            var step = _qEnd0 * Quaternion.Inverse(_qStart0);
            for (int i = 0; i < k; i++) { _qStart = _qEnd; _qEnd = Quaternion.Normalize(step * _qEnd); }
        }
    }

    /// <summary>Moves on to the next loop (<see cref="CompletedLoops"/> already counts the one that ended).</summary>
    private protected virtual void NextLoop()
    {
        if (_loopType != LoopType.Incremental) return;
        int k = _completedLoops;
        _start = _start0 + _change * k;
        _end = _start0 + _change * (k + 1);
        _pathOffset = _pathOffset0 + _pathStep * k;
        var step = _qEnd0 * Quaternion.Inverse(_qStart0);
        _qStart = _qEnd;
        _qEnd = Quaternion.Normalize(step * _qEnd);
    }

    /// <summary>Sets the value for raw progress <paramref name="raw"/> (0–1) through the current loop.</summary>
    private protected virtual void Render(double raw, bool backward)
    {
        if (kind == Kind.None) return;
        float e = EaseAt((float)(backward ? 1 - raw : raw));
        switch (kind)
        {
            case Kind.Rotation:
            case Kind.LocalRotation:
            case Kind.LookAt:
            {
                Quaternion q;
                if (_useEuler)
                {
                    var v = LerpValue(e);
                    q = Quat.Euler(v.X, v.Y, v.Z);
                }
                else q = e == 1f ? _qEnd : e == 0f ? _qStart : Quaternion.Slerp(_qStart, _qEnd, e);
                WriteRotation(q);
                break;
            }
            case Kind.Path:
            case Kind.LocalPath:
            {
                var p = _path!.PositionAt(e) + _pathOffset;
                if (IsLocal) _transform!.localPosition = p; else _transform!.position = p;
                if (_orient)
                {
                    var tangent = _path.TangentAt(e);
                    if (backward) tangent = -tangent;
                    if (tangent.LengthSquared() > 1e-12f) WriteRotation(Quat.LookRotation(tangent, Vector3.UnitY));
                }
                break;
            }
            default:
                Write(LerpValue(e));
                break;
        }
    }

    private Vector4 LerpValue(float e) => e == 1f ? _end : e == 0f ? _start : _start + (_end - _start) * e;

    private float Distance()
    {
        switch (kind)
        {
            case Kind.Float:
            case Kind.PositionAxis:
            case Kind.LocalPositionAxis:
                return MathF.Abs(_change.X);
            case Kind.Color:
                return _change.Length();
            case Kind.Rotation:
            case Kind.LocalRotation:
            case Kind.LookAt:
                return _useEuler ? Xyz(_change).Length() : Quat.Angle(_qStart0, _qEnd0);
            case Kind.Path:
            case Kind.LocalPath:
                return _path!.Length;
            case Kind.None:
            case Kind.Sequence:
                return 0f;
            default:
                return Xyz(_change).Length();
        }
    }

    private Vector4 Read()
    {
        switch (kind)
        {
            case Kind.Float: return _getF != null ? new Vector4(_getF(), 0, 0, 0) : _lastValue;
            case Kind.Vector: return _getV != null ? new Vector4(_getV(), 0) : _lastValue;
            case Kind.Color: return _getC != null ? V4(_getC()) : _lastValue;
            case Kind.Position: return new Vector4(_transform!.position, 0);
            case Kind.LocalPosition: return new Vector4(_transform!.localPosition, 0);
            case Kind.Scale: return new Vector4(_transform!.localScale, 0);
            case Kind.PositionAxis: return new Vector4(Axis(_transform!.position, _axis), 0, 0, 0);
            case Kind.LocalPositionAxis: return new Vector4(Axis(_transform!.localPosition, _axis), 0, 0, 0);
            default: return _lastValue;
        }
    }

    private void Write(Vector4 v)
    {
        _lastValue = v;
        switch (kind)
        {
            case Kind.Float: _setF!(v.X); break;
            case Kind.Vector: _setV!(Xyz(v)); break;
            case Kind.Color: _setC!(new Color(v.X, v.Y, v.Z, v.W)); break;
            case Kind.Position: _transform!.position = Xyz(v); break;
            case Kind.LocalPosition: _transform!.localPosition = Xyz(v); break;
            case Kind.Scale: _transform!.localScale = Xyz(v); break;
            case Kind.PositionAxis: _transform!.position = WithAxis(_transform.position, _axis, v.X); break;
            case Kind.LocalPositionAxis: _transform!.localPosition = WithAxis(_transform.localPosition, _axis, v.X); break;
        }
    }

    private void WriteRotation(Quaternion q)
    {
        if (IsLocal) _transform!.localRotation = q; else _transform!.rotation = q;
    }

    /// <summary>Drops references held for the last use, keeping buffers that a reuse can fill again.</summary>
    private protected virtual void ClearValues()
    {
        kind = Kind.None;
        _getF = null; _setF = null; _getV = null; _setV = null; _getC = null; _setC = null;
        _transform = null;
        _path = null;
        _axis = 0;
        _rotateMode = RotateMode.Fast;
        _constraint = AxisConstraint.None;
        _alphaOnly = _useEuler = _hasFrom = _fromAlpha = _orient = false;
        _endInput = _fromInput = _lastValue = default;
        _start0 = _end0 = _change = _start = _end = default;
        _qStart0 = _qEnd0 = _qStart = _qEnd = Quaternion.Identity;
        _lookTarget = default;
        _waypointCount = 0;
        _pathOffset0 = _pathOffset = _pathStep = default;
    }

    private static Vector4 V4(Color c) => new(c.r, c.g, c.b, c.a);
    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
    private static Vector4 WithW(Vector4 v, float w) => new(v.X, v.Y, v.Z, w);
    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 WithAxis(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        return v;
    }
}
