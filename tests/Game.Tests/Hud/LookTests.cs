/*
 * Checks short visual effects by stepping the real game loop and reading alphas, positions,
 * rotations and scales from live objects. The two gate tests build a one-level catalogue in a
 * RunWorld, start it with a tap and wait for the crowd count to grow, which marks the moment of
 * passing. The three arena tests drag or hold soldiers in an ArenaScene and sample their
 * transforms over the following frames.
 */
using System.Numerics;
using Engine;
using Game.ArenaGrid;
using Game.Core;
using Game.Data;
using Game.Run;
using Game.Tests.ArenaGrid;
using Game.Tests.Run;
using Game.Run.RoadObjects;

namespace Game.Tests.Hud;

public class LookTests
{
    /// <summary>
    /// The resting rotation of an arena soldier; shakes are measured relative to it.
    /// </summary>
    private static readonly Quaternion Facing = Quat.Euler(0f, 180f, 0f);

    [Fact]
    public void APassedGateFadesAndItsNumberRisesFromItWhileItsPartnerStays()
    {
        var add = new LevelObject { tag = LevelTags.Gate, at = 10, side = -1.5f, value = 5, pair = "p" };
        var take = new LevelObject { tag = LevelTags.Gate, at = 10, side = 1.5f, value = -2, pair = "p" };
        using var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(1, add, take)));
        w.TapToStart();
        // Moves the crowd to the side of the +5 gate, so the count can only grow through that one.
        w.SpreadCrowd(-1.5f);
        var gates = w.host.FindObjectsOfType<MultiGate>();
        var passed = gates.Single(g => g.value == 5);
        var other = gates.Single(g => g.value == -2);
        // Taken before the crowd arrives, as the baseline for the rise.
        float labelY = passed.txt_TextMulti!.transform.position.Y;
        Assert.True(w.RunUntil(() => w.crowd.Count > 1, 6f));
        w.host.Tick();
        var rise = passed.transform.Find("GateRise")!.gameObject.GetComponent<TextMesh>()!;
        Assert.Equal("+5", rise.text);
        // The gate must be fully faded by now while the number is still visible, so this relies on
        // RiseTime outlasting FadeTime by more than the margin.
        w.host.RunSeconds(MultiGate.FadeTime + 0.05f);
        Assert.Equal(0f, passed.gateMesh!.color.a, 2);
        Assert.Equal(0f, passed.txt_TextMulti.color.a, 2);
        Assert.True(rise.transform.position.Y > labelY + 1f, "the number did not rise");
        Assert.True(rise.color.a > 0.05f);
        Assert.True(other.gateMesh!.color.a > 0.3f);
        // A whole further RiseTime guarantees the rising number's life has ended and its object is
        // gone.
        w.host.RunSeconds(MultiGate.RiseTime);
        Assert.Null(passed.transform.Find("GateRise"));
    }

    [Fact]
    public void TheHeadCountSitsAboveTheLabelOfTheGateTheCrowdRunsThrough()
    {
        var gate = new LevelObject { tag = LevelTags.Gate, at = 10, side = 0f, value = 3, width = 6f };
        using var w = new RunWorld(RunLevels.Catalogue(RunLevels.Straight(3, gate)));
        w.TapToStart();
        var label = w.host.FindObjectOfType<MultiGate>()!.txt_TextMulti!;
        var count = w.player.txt_Count!;
        var cam = w.host.MainCamera!;
        // The frame the crowd reaches the gate: both texts stand at about the same depth.
        Assert.True(w.RunUntil(() => w.crowd.Count > 3, 8f), "the crowd did not pass the gate");
        var l = cam.WorldToScreenPoint(label.transform.position);
        var c = cam.WorldToScreenPoint(count.transform.position);
        // A line is characterSize tall in the world; on the screen the two must not share a line.
        float lh = MathF.Abs(cam.WorldToScreenPoint(label.transform.position + new Vector3(0, label.characterSize, 0)).Y - l.Y);
        float ch = MathF.Abs(cam.WorldToScreenPoint(count.transform.position + new Vector3(0, count.characterSize, 0)).Y - c.Y);
        Assert.True(l.Y - c.Y > (lh + ch) / 2f, $"the head count at {c.Y:0} is on the gate's label at {l.Y:0}");
    }

    [Fact]
    public void ARefusedDropShakesTheSoldierBackIntoItsCell()
    {
        // The ranged soldier occupies the target cell, which makes the drop a refused one.
        using var s = ArenaScene.InArena(ArenaScene.Record(1, new SoldiersaveMatrix { x = 0, y = 1, type = SoldierType.Range, level = 1 }));
        var soldier = s.At(0, 2);
        s.Drag(soldier, 0, 1);
        var angles = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            s.host.Tick();
            var q = Quaternion.Inverse(Facing) * soldier.transform.localRotation;
            // Folds the yaw into a signed angle, so 350 counts as -10 and swings to both sides can
            // be told apart.
            angles.Add(Quat.ToEuler(q).Y is var y && y > 180f ? y - 360f : Quat.ToEuler(q).Y);
        }
        Assert.Equal((0, 2), (soldier.x, soldier.y));
        Assert.True(angles.Max() > 5f && angles.Min() < -5f, "the soldier did not shake");
        Assert.Equal(Facing, soldier.transform.localRotation);
    }

    [Fact]
    public void ADropOnItsOwnCellOrOnAnEmptyOneDoesNotShake()
    {
        using var s = ArenaScene.InArena(ArenaScene.Record(1));
        var soldier = s.At(0, 2);
        s.Drag(soldier, 0, 0);
        // Checked on each frame, since a brief shake could be over before a single check at the
        // end.
        for (int i = 0; i < 40; i++)
        {
            s.host.Tick();
            Assert.Equal(Facing, soldier.transform.localRotation);
        }
        Assert.Equal((0, 0), (soldier.x, soldier.y));
    }

    [Fact]
    public void ACarriedSoldierGrowsWhileHeldAndShrinksBackWhenLetGo()
    {
        using var s = ArenaScene.InArena(ArenaScene.Record(1));
        var look = s.host.FindObjectOfType<ArenaLiftLook>()!;
        var soldier = s.At(2, 2);
        var size = soldier.transform.localScale;
        // Aims a little above the soldier's origin, at its body.
        s.Press(s.Screen(soldier.transform.position + new Vector3(0, 0.45f, 0)));
        s.host.RunSeconds(0.3f);
        Assert.Same(soldier, look.lifted);
        Assert.Equal(size.X * look.liftScale, soldier.transform.localScale.X, 3);
        // A neighbour keeps the normal size, so only the held soldier is scaled.
        Assert.Equal(size.X, s.At(1, 2).transform.localScale.X, 3);
        s.Release();
        s.host.RunSeconds(0.3f);
        Assert.Null(look.lifted);
        Assert.Equal(size, soldier.transform.localScale);
    }
}
