using Engine.Tweens;
using Game.Data;
using Game.Flow;

namespace Game.Run.Soldiers;

public partial class SoldierBase
{
    /// <summary>A hop on a jump pad: 3 up in 0.4 s, back down in 0.6 s (the level check keeps the landing clear by these).</summary>
    public void Jump()
    {
        float h0 = transform.position.Y;
        Leg(h0 + LevelTags.JumpHeight, LevelTags.JumpUpTime).OnComplete(() => Leg(h0, LevelTags.JumpDownTime));
    }

    /// <summary>Up a ramp onto higher road whose ground is at <paramref name="landingPosY"/>.</summary>
    public void JumpUp(float landingPosY)
    {
        SetCameraCenterHeight(landingPosY + 0.4f);
        Leg(landingPosY + 3f, 0.5f).OnComplete(() => Leg(landingPosY + 0.4f, 0.2f));
    }

    /// <summary>Off the edge of higher road down to <paramref name="landingPosY"/>, with a small hop first.</summary>
    public void JumpDown(float landingPosY)
    {
        SetCameraCenterHeight(0f);
        Leg(transform.position.Y + 3f, 0.2f).OnComplete(() => Leg(landingPosY, 0.5f));
    }

    // The following camera keeps the crowd's centre at the height of the road it runs on.
    private static void SetCameraCenterHeight(float height)
    {
        if (CameraFollow.Exists) CameraFollow.ins.posYCenter = height;
    }

    private Tween Leg(float height, float duration)
    {
        var t = transform.TweenMoveY(height, duration);
        if (easeJump != null) t.SetEase(easeJump);
        return t;
    }
}
