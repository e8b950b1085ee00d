using System.Numerics;
using Engine;

namespace Game.Run.RoadObjects;

/// <summary>Turns its object about its local up axis and, optionally, bobs it up and down: spinning blades, keys.</summary>
public sealed class Spin : Behaviour
{
    /// <summary>Degrees per second about the local Y axis.</summary>
    public float degreesPerSecond = 180f;
    /// <summary>Height of the bob; 0 for none.</summary>
    public float bobHeight;
    public float bobPeriod = 1.4f;

    private Vector3 _rest;
    private float _angle;

    protected override void Awake()
    {
        _rest = transform.localPosition;
        _angle = transform.localEulerAngles.Y;
    }

    protected override void Update()
    {
        _angle = (_angle + degreesPerSecond * Time.deltaTime) % 360f;
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.X, _angle, e.Z);
        if (bobHeight != 0f)
        {
            float y = MathF.Sin(Time.time * MathF.Tau / bobPeriod) * bobHeight;
            transform.localPosition = _rest + new Vector3(0f, y, 0f);
        }
    }
}
