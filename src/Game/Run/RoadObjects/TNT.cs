using System.Numerics;
using Engine;
using Game.Data;
using Game.Run.Soldiers;

namespace Game.Run.RoadObjects;

/// <summary>
/// A pair of explosive charges behind one "TNT" trigger. The first runner to touch the trigger sets off
/// both: everything tagged "Soldier" within <see cref="radius"/> of either charge dies, once per charge
/// that reaches it. Hidden charges stay away, and the trigger off, until <see cref="Active"/>.
/// </summary>
public sealed class TNT : HideTrapBase
{
    public Collider? colTrap;
    public GameObject? tnt_l;
    public GameObject? tnt_r;
    public float radius = 1.5f;
    public Template? fxExplode;
    public bool isHide;
    /// <summary>What covers hidden charges (a crate); it goes when they are revealed.</summary>
    public GameObject? obj_Cover;

    private readonly List<Collider> _hitsLeft = new();
    private readonly List<Collider> _hitsRight = new();

    public bool exploded { get; private set; }

    /// <summary>Authoring step: hidden charges start away with the trigger off, plain ones in place with it on.</summary>
    public void ApplyHidden()
    {
        tnt_l?.SetActive(!isHide);
        tnt_r?.SetActive(!isHide);
        if (colTrap != null) colTrap.enabled = !isHide;
        obj_Cover?.SetActive(isHide);
    }

    public override void Active()
    {
        if (exploded) return;
        tnt_l?.SetActive(true);
        tnt_r?.SetActive(true);
        if (colTrap != null) colTrap.enabled = true;
        obj_Cover?.SetActive(false);
    }

    /// <summary>Sets both charges off; charges that already went off do nothing.</summary>
    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        if (colTrap != null) colTrap.enabled = false;
        if (fxExplode != null)
        {
            Blast(new Vector3(-1.76f, 0.7f, 0f));
            Blast(new Vector3(1.76f, 0.7f, 0f));
        }
        tnt_l?.SetActive(false);
        tnt_r?.SetActive(false);
        // Both reaches are taken before anyone dies, so a soldier near both charges dies twice.
        var physics = Host.Physics;
        _hitsLeft.Clear();
        _hitsRight.Clear();
        if (tnt_l != null) physics.OverlapSphere(tnt_l.transform.position, radius, _hitsLeft);
        if (tnt_r != null) physics.OverlapSphere(tnt_r.transform.position, radius, _hitsRight);
        Kill(_hitsLeft);
        Kill(_hitsRight);
    }

    private void Blast(Vector3 local)
    {
        var fx = Instantiate(fxExplode!, transform);
        fx.transform.localPosition = local;
        fx.transform.localScale = new Vector3(0.73f);
    }

    private static void Kill(List<Collider> hits)
    {
        for (int i = 0; i < hits.Count; i++)
        {
            var go = hits[i].gameObject;
            if (go.tag != LevelTags.Soldier) continue;
            var s = go.GetComponentInParent<SoldierBase>();
            if (s == null) continue;
            s.dieType = Game.Core.SoldierDieType.Disappear;
            s.SwitchState(s.dieRunState);
        }
    }
}
