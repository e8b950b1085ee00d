/*
 * Turns a held pointer's offset from where the drag began into two static vectors, recomputed each
 * frame while the button is down; they keep their last values after release.
 */
using System.Numerics;
using Engine;

namespace Game.Flow;

/// <summary>Developer aid: turns a pointer drag into a direction, the offset from where the drag began.</summary>
public sealed class TouchRotateSingle : Behaviour
{
    public static Vector3 eulerRotation;
    public static Vector3 eulerRotation_Forward;

    public bool dragging;
    public Vector3 mousePos;
    private Vector3 direction;

    protected override void Update()
    {
        var input = Host.Input;
        var pointer = new Vector3(input.mousePosition, 0f);
        if (input.GetMouseButtonDown(0))
        {
            dragging = true;
            mousePos = pointer;
        }
        if (input.GetMouseButton(0))
        {
            if (dragging)
            {
                direction = pointer - mousePos;
                eulerRotation = new Vector3(direction.X, 0f, direction.Y);
                // Screen Y goes to Z without its sign: a drag of (30, -40) gives (30, 0, -40)
                // above but (30, 0, 40) here.
                eulerRotation_Forward = new Vector3(direction.X, 0f, MathF.Abs(direction.Y));
            }
            else
            {
                // Button held with no drag under way: start from here, leaving the vectors
                // unchanged until the next frame.
                dragging = true;
                mousePos = pointer;
            }
        }
        if (input.GetMouseButtonUp(0)) dragging = false;
    }
}
