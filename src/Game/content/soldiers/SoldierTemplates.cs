using System.Numerics;
using Engine;
using Engine.Agents;
using Engine.Tweens;
using Game.Core;
using Game.Data;
using Game.Run;

namespace Game.Content.Soldiers;

/// <summary>
/// The soldier templates: for Melee and Range, levels 1 to 9, each in the player's colours and as an
/// enemy. Values come from the soldier catalogue (<see cref="SoldierDataSource"/>). A soldier's origin is
/// 0.62 above its feet, the height at which the crowd carries its runners; bigger levels grow upwards.
/// </summary>
public static class SoldierTemplates
{
    /// <summary>Height of a soldier's origin above its feet.</summary>
    public const float OriginHeight = 0.62f;
    /// <summary>Radius of a level-1 soldier's body collider; it grows with the model.</summary>
    public const float BodyRadius = 0.22f;
    /// <summary>Walking speed of melee soldiers in battle.</summary>
    public const float MeleeAgentSpeed = 1.5f;
    public const string EnemyTag = "Enemy";

    private static readonly AnimationCurve JumpCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>The template of the player's <paramref name="type"/> soldier at <paramref name="level"/> (enemy variant with <paramref name="enemy"/>), or null when the catalogue has no such level.</summary>
    public static Template? Get(SoldierType type, int level, bool enemy = false)
    {
        var data = enemy ? SoldierDataSource.GetEnemies(type) : SoldierDataSource.Get(type);
        return data.lvPrefabs.TryGetValue(level, out var t) ? t : null;
    }

    /// <summary>Makes the template of one catalogue entry.</summary>
    public static Template Create(SoldierStats stats, string playerTeam, string enemyTeam, bool enemy)
    {
        var kind = stats.SoldierKind();
        string name = (enemy ? "Enemy_" : "") + kind + "_Lv" + stats.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var look = new SoldierLook(
            Color.Hex(enemy ? stats.enemyArmourColor : stats.armourColor),
            Color.Hex(enemy ? enemyTeam : playerTeam),
            enemy);
        return new Template(name, root => Build(root, stats, kind, look));
    }

    private static void Build(GameObject root, SoldierStats stats, SoldierType kind, SoldierLook look)
    {
        bool ranged = kind == SoldierType.Range;
        float s = stats.scale;
        var host = root.Host;
        root.tag = look.enemy ? EnemyTag : LevelTags.Soldier;

        var sb = look.enemy ? root.AddComponent<SoldierBase>() : root.AddComponent<Soldier>();
        sb.Icon = stats.icon;
        sb.type = kind;
        sb.level = stats.level;
        sb.health = stats.health;
        sb.damage = stats.damage;
        sb.rangeAttack_Melee = stats.rangeAttack_Melee;
        sb.v_ProjectTile = stats.v_ProjectTile;
        sb.intervalAttack = stats.intervalAttack;
        sb.isEnemy = look.enemy;
        sb.easeJump = JumpCurve;

        var col = root.AddComponent<CapsuleCollider>();
        col.center = new Vector3(0, -OriginHeight + OriginHeight * s, 0);
        col.height = 2f * OriginHeight * s;
        col.radius = BodyRadius * s;
        sb.col = col;

        // Held by its constraints, so only tweens and the crowd agents move it; a fall clears them.
        var rb = root.AddComponent<Rigidbody>();
        rb.constraints = RigidbodyConstraints.FreezeAll;
        sb.rb = rb;

        var agent = root.AddComponent<CrowdAgent>();
        agent.radius = stats.agentRadius;
        agent.speed = ranged ? 0f : MeleeAgentSpeed;
        agent.turnSpeed = 540f;
        sb.agent = agent;
        sb.fTrans = root.AddComponent<AgentFollow>();

        var model = host.CreateObject("Model", root.transform);
        model.transform.localPosition = new Vector3(0, -OriginHeight, 0);
        model.transform.localScale = new Vector3(s);
        var anim = model.AddComponent<Animator>();
        anim.controller = SoldierAnimator.Controller;
        sb.anim = anim;
        var relay = model.AddComponent<SoldierAnimEvent>();
        relay.soldierBase = sb;
        sb.animEvent = relay;
        var figure = model.AddComponent<MeshFigure>();
        var parts = SoldierModel.Build(model, ranged, stats.weapon, stats.helmet, look);
        sb.obj_weapon = parts.weapon;
        var pose = model.AddComponent<SoldierPose>();
        pose.figure = figure;
        pose.anim = anim;
        pose.ranged = ranged;
        pose.legL = parts.legL; pose.legR = parts.legR; pose.armL = parts.armL; pose.armR = parts.armR;

        sb.hitPos = Point(root, "HitPos", new Vector3(0, -OriginHeight + 0.7f * s, 0));
        sb.spawnPos = Point(root, "SpawnPos", new Vector3(0.21f * s, -OriginHeight + SoldierModel.ShoulderHeight * s, 0.35f * s));

        var canvas = host.CreateObject("CanvasHealth", root.transform);
        canvas.transform.localPosition = new Vector3(0, -OriginHeight + (SoldierModel.HeadTop + 0.35f) * s, 0);
        sb.canvasHealth = canvas;
        sb.sliderHealthEnemy = Bar(canvas, "SliderHealthEnemy", Color.Rgb(226, 48, 42), stats.health);
        sb.sliderhealthSoldier = Bar(canvas, "SliderHealthSoldier", Color.Rgb(70, 210, 80), stats.health);
    }

    private static Transform Point(GameObject root, string name, Vector3 localPos)
    {
        var go = root.Host.CreateObject(name, root.transform);
        go.transform.localPosition = localPos;
        return go.transform;
    }

    private static HealthBar3D Bar(GameObject canvas, string name, Color color, int health)
    {
        const float Width = 0.8f;
        var go = canvas.Host.CreateObject(name, canvas.transform);
        var back = Shapes.Part(go.transform, "Background", MeshShape.Cube, Vector3.Zero, new Vector3(Width + 0.04f, 0.11f, 0.03f), Color.Rgb(30, 30, 34));
        back.unlit = true;
        // Thicker than its background, so the fill shows from either side.
        var fill = Shapes.Part(go.transform, "Fill", MeshShape.Cube, Vector3.Zero, new Vector3(Width, 0.08f, 0.05f), color);
        fill.unlit = true;
        var bar = go.AddComponent<HealthBar3D>();
        bar.fill = fill.transform;
        bar.width = Width;
        bar.maxValue = health;
        bar.value = health;
        go.SetActive(false);
        return bar;
    }
}
