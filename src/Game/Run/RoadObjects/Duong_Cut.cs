using Engine;
using Engine.Tweens;

namespace Game.Run.RoadObjects;

/// <summary>
/// A road cut: a gap the runners fall into until its two bridge leaves swing shut. Once closed only the
/// edge triggers beside the bridge remain, for runners who stray over the edges.
/// </summary>
public sealed class Duong_Cut : HideTrapBase
{
    public Transform? road_top;
    public Transform? road_down;
    public GameObject? triggerFall_All;
    public GameObject? triggerFall_l;
    public GameObject? triggerFall_r;

    public override void Active()
    {
        Close(road_top);
        Close(road_down);
        triggerFall_All?.SetActive(false);
        triggerFall_l?.SetActive(true);
        triggerFall_r?.SetActive(true);
    }

    private static void Close(Transform? leaf)
    {
        if (leaf == null) return;
        var e = leaf.localEulerAngles;
        leaf.TweenLocalRotate(new System.Numerics.Vector3(0f, e.Y, e.Z), 0.2f).SetEase(Ease.Linear);
    }

    /// <summary>Developer action: flips the lower leaf over.</summary>
    public void Test()
    {
        if (road_down == null) return;
        var e = road_down.localEulerAngles;
        road_down.TweenLocalRotate(new System.Numerics.Vector3(180f, e.Y, e.Z), 0.2f).SetEase(Ease.Linear);
    }
}
