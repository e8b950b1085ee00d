using System.Numerics;
using Engine;

namespace Game.Run;

/// <summary>
/// Poses a soldier's primitive model from its animator: reads the clip playing and its normalised time
/// after everything else has moved, and turns the legs and arms, bobs, strikes, topples or jumps. The
/// model's origin is at its feet, so a death topples it flat onto the ground.
/// </summary>
public sealed class SoldierPose : Behaviour
{
    private const float Deg = MathF.PI / 180f;

    public Animator? anim;
    public Transform? legL, legR, armL, armR;
    /// <summary>Told the limbs' pose each frame, so that a far soldier can be drawn as one merged figure.</summary>
    public MeshFigure? figure;

    /// <summary>
    /// The step the limbs' angles are rounded to for the figure's pose key: figures whose angles round alike
    /// share one merged mesh, which is drawn only where a soldier's parts span a few pixels each.
    /// </summary>
    public const float PoseStepDegrees = 6f;
    /// <summary>Ranged soldiers aim and recoil instead of swinging overhead.</summary>
    public bool ranged;

    private Vector3 _rest;
    private int _lastState;
    private float _fallen;

    protected override void Awake()
    {
        anim ??= GetComponent<Animator>();
        _rest = transform.localPosition;
    }

    protected override void LateUpdate()
    {
        if (anim == null) return;
        int state = anim.currentStateHash;
        float t = anim.normalizedTime;
        float legA = 0, armLA = -8, armRA = -20, pitch = 0, lift = 0;

        if (state == SoldierAnim.RunHash)
        {
            float sw = MathF.Sin(t * MathF.Tau);
            legA = 35f * sw;
            armLA = -10f - 30f * sw;
            armRA = -25f + 15f * sw;
            lift = 0.06f * MathF.Abs(sw);
            pitch = 8f;
        }
        else if (state == SoldierAnim.AttackHash)
        {
            if (ranged)
            {
                // Raise to aim, kick back at the shot (40 % in), lower again.
                armRA = t < 0.25f ? Mathx.Lerp(-20f, -90f, t / 0.25f)
                    : t < 0.4f ? -90f
                    : t < 0.5f ? Mathx.Lerp(-115f, -90f, (t - 0.4f) / 0.1f)
                    : Mathx.Lerp(-90f, -20f, (t - 0.5f) / 0.5f);
                armLA = armRA * 0.6f;
                pitch = t >= 0.4f && t < 0.5f ? -6f : 0f;
            }
            else
            {
                // Wind up over the head, strike down fast through the hit (40 % in), settle.
                armRA = t < 0.3f ? Mathx.Lerp(-20f, -160f, t / 0.3f)
                    : t < 0.45f ? Mathx.Lerp(-160f, -10f, (t - 0.3f) / 0.15f)
                    : Mathx.Lerp(-10f, -20f, (t - 0.45f) / 0.55f);
                armLA = -45f;
                pitch = t < 0.3f ? -6f * t / 0.3f : t < 0.45f ? 14f : Mathx.Lerp(14f, 0f, (t - 0.45f) / 0.55f);
                legA = t >= 0.3f && t < 0.6f ? -20f : 0f;
            }
        }
        else if (state == SoldierAnim.DieHash)
        {
            // Topple once and lie still, arms and legs along the body: the time is counted from the fall,
            // so a clip that starts over does not raise the body or the arms again.
            if (_lastState != SoldierAnim.DieHash) _fallen = 0f;
            _fallen += Host.Time.deltaTime;
            float u = Mathx.Clamp01(_fallen / 0.5f);
            pitch = -90f * (1f - (1f - u) * (1f - u));
            armLA = Mathx.Lerp(-8f, -4f, u);
            armRA = Mathx.Lerp(-20f, -4f, u);
        }
        else if (state == SoldierAnim.VictoryHash)
        {
            float s = MathF.Sin(t * MathF.Tau);
            lift = 0.35f * MathF.Abs(s);
            armLA = -160f + 15f * s;
            armRA = -160f - 15f * s;
        }
        else
        {
            // Idle: breathe.
            float s = MathF.Sin(t * MathF.Tau);
            lift = 0.01f * s;
            armLA = -8f + 3f * s;
            armRA = -20f - 3f * s;
        }

        _lastState = state;
        transform.localPosition = new Vector3(_rest.X, _rest.Y + lift, _rest.Z);
        transform.localRotation = AboutX(pitch);
        if (legL != null) legL.localRotation = AboutX(-legA);
        if (legR != null) legR.localRotation = AboutX(legA);
        if (armL != null) armL.localRotation = AboutX(armLA);
        if (armR != null) armR.localRotation = AboutX(armRA);
        if (figure != null) figure.pose = PoseKey(legA, armLA, armRA);
    }

    /// <summary>
    /// The pose key of limbs at these angles (degrees): each angle rounded to <see cref="PoseStepDegrees"/>,
    /// seven bits apiece. The body's lift and pitch are not in it: they move the figure's own object.
    /// </summary>
    public static int PoseKey(float legA, float armLA, float armRA) =>
        Step(legA) | Step(armLA) << 7 | Step(armRA) << 14;

    private static int Step(float degrees)
    {
        // Angles are kept within a turn either way, so a step index fits seven bits.
        float a = MathF.IEEERemainder(degrees, 360f);
        return (int)MathF.Round(a / PoseStepDegrees) + 64;
    }

    private static Quaternion AboutX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Deg);
}
