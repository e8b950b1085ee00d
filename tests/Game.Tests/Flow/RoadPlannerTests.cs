/*
 * Tests RoadPlanner by following it: PlanFor steers a crowd of nine along a straight road toward
 * objects at 25 and returns the container's sideways position. The tests add that position to each
 * runner's column offset to find what the crowd would touch. Trap and Gate place their objects at
 * the distance that the loop in PlanFor is built around.
 */
using Game.Data;
using Game.Flow;
using Game.Tests.Run;

namespace Game.Tests.Flow;

public class RoadPlannerTests
{
    // Nine runners in three rows and three columns, 0.42 apart, centred on the container.
    private static readonly float[] Columns = { -0.42f, -0.42f, -0.42f, 0f, 0f, 0f, 0.42f, 0.42f, 0.42f };
    /// <summary>
    /// Paired with Columns by index, so both arrays must keep the same length and order.
    /// </summary>
    private static readonly float[] Rows = { -0.42f, 0f, 0.42f, -0.42f, 0f, 0.42f, -0.42f, 0f, 0.42f };

    private static float PlanFor(float current, params LevelObject[] objects)
    {
        var level = RunLevels.Straight(9, 80f, objects);
        var planner = new RoadPlanner(Game.Content.Kinds.RoadKinds.Rules);
        float target = current;
        // Follow the plan the way the bot does, a frame at a time, until the objects are passed.
        for (float d = 5f; d < 40f; d += 3f / 60f)
        {
            // The arrays are static and shared by the tests, so the planner gets copies and cannot
            // change them for a later call.
            target = planner.Plan(level, d, 3f, current, (float[])Columns.Clone(), (float[])Rows.Clone(), Columns.Length);
            // One frame at 60 a second: the crowd moves 0.05 forward and at most a sixtieth of
            // steerSpeed sideways, so a plan made too late cannot be reached in time.
            current += Math.Clamp(target - current, -planner.steerSpeed / 60f, planner.steerSpeed / 60f);
            // Stops just past 24, short of the objects at 25, so the result is where the crowd
            // arrives and not where it drifts afterwards.
            if (d > 24f) break;
        }
        return current;
    }

    private static LevelObject Trap(float side, float width) => new() { tag = LevelTags.Trap, at = 25f, side = side, width = width, length = 1.2f };

    private static LevelObject Gate(float side, int value, string? pair = null) => new() { tag = LevelTags.Gate, at = 25f, side = side, width = 2f, length = 0.3f, value = value, pair = pair };

    [Theory]
    [InlineData(0f, 2.4f)]
    [InlineData(-1.2f, 2.4f)]
    [InlineData(1.5f, 2f)]
    public void The_crowd_is_taken_off_a_trap_ahead(float side, float width)
    {
        float at = PlanFor(0f, Trap(side, width));
        // No runner's feet (with the plan's room) over the plate.
        Assert.All(Columns, x => Assert.False(MathF.Abs(x + at - side) <= width / 2f, $"container at {at:0.00}"));
        // Avoiding the trap must not push the outer runners beyond 2.5 on either side: with
        // columns at 0.42, the container has to stay within 2.08 of the middle.
        Assert.InRange(at + Columns.Min(), -2.5f, 2.5f);
        Assert.InRange(at + Columns.Max(), -2.5f, 2.5f);
    }

    [Theory]
    [InlineData(-25, 30, 1)]
    [InlineData(30, -25, -1)]
    [InlineData(5, 10, 1)]
    public void Of_two_gates_the_crowd_takes_the_better_one_alone(int left, int right, int side)
    {
        float at = PlanFor(0f, Gate(-1.7f, left, "p"), Gate(1.7f, right, "p"));
        // Half a runner's width. The gates' inner edges lie at -0.7 and 0.7, and a crowd left at 0
        // spans -0.64 to 0.64, touching neither, so standing still fails each row.
        float reach = 0.22f;
        bool touchesLeft = Columns.Any(x => x + at - reach <= -0.7f);
        bool touchesRight = Columns.Any(x => x + at + reach >= 0.7f);
        Assert.Equal(side < 0, touchesLeft);
        Assert.Equal(side > 0, touchesRight);
    }

    [Fact]
    public void A_red_gate_alone_is_passed_by()
    {
        float at = PlanFor(0f, Gate(0f, -5));
        // The gate reaches 1 to each side and a runner 0.22 more, so with its nearest column at
        // 0.42 the container must end more than 1.64 from the middle.
        Assert.All(Columns, x => Assert.True(MathF.Abs(x + at) > 1f + 0.22f));
    }
}
