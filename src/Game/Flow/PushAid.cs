using System.Numerics;
using Engine;

namespace Game.Flow;

// The component keeps the name scenes know it by; the file is named for what it does, so that test
// tools do not take it for a test.
/// <summary>Developer aid: pushes a rigid body right while the primary button is held and left while the secondary is.</summary>
public sealed class Test : Behaviour
{
    public Rigidbody? rb;

    private bool _held0, _held1;

    protected override void FixedUpdate()
    {
        if (rb == null) return;
        var input = Host.Input;
        bool now0 = input.GetMouseButton(0), now1 = input.GetMouseButton(1);
        if (now0) rb.velocity += 3f * Vector3.Normalize(transform.right);
        if (now1) rb.velocity += 3f * -Vector3.Normalize(transform.right);
        // Input is sampled per frame; a release is seen by the first fixed step after it.
        if ((_held0 && !now0) || (_held1 && !now1)) rb.velocity = Vector3.Zero;
        _held0 = now0;
        _held1 = now1;
    }

    public void Print()
    {
        Host.Log.Info(transform.right.ToString());
        Host.Log.Info(transform.forward.ToString());
    }
}
