/*
 * Checks how smoothLineRender fills the segments of a path with extra points. The cursor moves
 * from one input point towards the next in steps of 0.2 while more than 2 units remain, then 0.03,
 * and stops within 0.1 of the end on a horizontal segment or 0.03 on a vertical one. Input points
 * themselves must survive, in order.
 */
using System.Numerics;
using Twinlink.Game.Board;

namespace Twinlink.Tests.Board;

public class LineSmoothingTests
{
    private static Vector3 V(float x, float y) => new(x, y, 0f);

    /// <summary>The points inserted between two given input points.</summary>
    private static List<Vector3> Between(List<Vector3> output, Vector3 from, Vector3 to)
    {
        // IndexOf finds the first match, so both points must be distinct and present in the
        // output; equal points would ask GetRange for a negative count.
        int i = output.IndexOf(from), j = output.IndexOf(to);
        return output.GetRange(i + 1, j - i - 1);
    }

    [Theory]
    [InlineData(0.08f, 0f, 0)]   // horizontal, within its 0.1 stop distance
    [InlineData(0f, 0.025f, 0)]  // vertical, within its 0.03 stop distance
    [InlineData(0.12f, 0f, 1)]   // one 0.03 step brings it within 0.1
    [InlineData(0f, 0.05f, 1)]   // vertical keeps going where a horizontal one would stop
    public void Short_segments_get_few_or_no_points(float dx, float dy, int inserted)
    {
        // The third point makes the tested segment an inner one. For 0.12 across, one step leaves
        // 0.09, which is within 0.1; for 0.05 up, one step leaves 0.02, which is within 0.03.
        var input = new[] { V(1, 1), V(1 + dx, 1 + dy), V(4, 1 + dy) };
        var output = LineSmoothing.smoothLineRender(input);
        Assert.Equal(inserted, Between(output, input[0], input[1]).Count);
    }

    [Theory]
    [InlineData(true, 1f, 0.1f)]
    [InlineData(true, -1f, 0.1f)]
    [InlineData(false, 1f, 0.03f)]
    [InlineData(false, -1f, 0.03f)]
    public void Long_segment_steps_by_two_tenths_then_by_three_hundredths(bool horizontal, float direction, float stop)
    {
        var a = V(-1, 2);
        var b = horizontal ? V(-1 + 5 * direction, 2) : V(-1, 2 + 5 * direction);
        var corner = horizontal ? V(b.X, -3) : V(3, b.Y);
        var output = LineSmoothing.smoothLineRender(new[] { a, b, corner });

        var along = Between(output, a, b).Select(p => horizontal ? p.X : p.Y).ToList();
        float start = horizontal ? a.X : a.Y, end = horizontal ? b.X : b.Y;
        Assert.All(Between(output, a, b), p => Assert.Equal(horizontal ? a.Y : a.X, horizontal ? p.Y : p.X));

        float previous = start;
        int longSteps = 0;
        foreach (var c in along)
        {
            float remaining = MathF.Abs(previous - end);
            Assert.True(remaining > stop, "a point is only added while the cursor is farther than the stop distance");
            // The step depends on the distance left before it is taken, so it is worked out from
            // the previous point, not the new one.
            float step = remaining > 2f ? 0.2f : 0.03f;
            if (step == 0.2f) longSteps++;
            Assert.Equal(step * direction, c - previous, 3);
            previous = c;
        }
        Assert.True(MathF.Abs(previous - end) <= stop);
        // Float drift on the way may leave the cursor a hair over 2 units out after 15 long steps.
        Assert.InRange(longSteps, 15, 16);
        // Even after 16 long steps 1.8 units remain, and closing that to 0.1 takes 57 short steps,
        // the smallest count expected here.
        Assert.True(along.Count - longSteps > 55);
    }

    [Fact]
    public void Corners_and_ends_stay_in_order_and_a_doubled_start_gets_nothing_between()
    {
        var input = new[] { V(-2, -1), V(-2, -1), V(-2, 1.5f), V(2, 1.5f) };
        var output = LineSmoothing.smoothLineRender(input);

        Assert.Equal(input[0], output[0]);
        Assert.Equal(input[1], output[1]);
        Assert.Equal(input[3], output[^1]);
        int corner = output.IndexOf(input[2]);
        Assert.True(corner > 1 && corner < output.Count - 1);
        // The corner belongs to both halves: points up to it keep the first segment's column, and
        // points from it on keep the second segment's height.
        Assert.All(output.Take(corner + 1), p => Assert.Equal(-2f, p.X));
        Assert.All(output.Skip(corner), p => Assert.Equal(1.5f, p.Y));
    }

    [Fact]
    public void Inserted_points_keep_the_segment_start_depth()
    {
        var output = LineSmoothing.smoothLineRender(new[] { new Vector3(0, 0, 3), new Vector3(1, 0, 3) });
        Assert.All(output, p => Assert.Equal(3f, p.Z));
        Assert.True(output.Count > 2);
    }
}
