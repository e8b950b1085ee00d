using Engine.Tweens;

namespace Game.Run;

public partial class SoldierBase
{
    /// <summary>
    /// Receives the crowd-centre height that the jumps set for the following camera. The camera sets it
    /// when it starts; until then the height goes nowhere.
    /// </summary>
    public static Action<float>? onCameraCenterHeight;

    /// <summary>A hop on a jump pad: 3 up in 0.4 s, back down in 0.6 s.</summary>
    public void Jump()
    {
        float h0 = transform.position.Y;
        Leg(h0 + 3f, 0.4f).OnComplete(() => Leg(h0, 0.6f));
    }

    /// <summary>Up a ramp onto higher road whose ground is at <paramref name="landingPosY"/>.</summary>
    public void JumpUp(float landingPosY)
    {
        onCameraCenterHeight?.Invoke(landingPosY + 0.4f);
        Leg(landingPosY + 3f, 0.5f).OnComplete(() => Leg(landingPosY + 0.4f, 0.2f));
    }

    /// <summary>Off the edge of higher road down to <paramref name="landingPosY"/>, with a small hop first.</summary>
    public void JumpDown(float landingPosY)
    {
        onCameraCenterHeight?.Invoke(0f);
        Leg(transform.position.Y + 3f, 0.2f).OnComplete(() => Leg(landingPosY, 0.5f));
    }

    private Tween Leg(float height, float duration)
    {
        var t = transform.TweenMoveY(height, duration);
        if (easeJump != null) t.SetEase(easeJump);
        return t;
    }
}
