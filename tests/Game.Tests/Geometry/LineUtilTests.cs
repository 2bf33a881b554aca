/*
 * Checks the two path functions of LineUtil: Resample, which places points at equal distances
 * along a line, and BSpline, which samples a spline of degree 1 or 2. Inputs and expected results
 * are written as flat runs of x, y, z that Points turns into vectors, and AssertClose compares
 * whole lists. When given a result list, Resample appends to it while BSpline replaces its
 * content, so a caller that reuses lists must clear only the first.
 */
using Ragdrag.Platform.Diagnostics;

namespace Ragdrag.Game.Tests.Geometry;

public class LineUtilTests
{
    /// <summary>
    /// Takes the numbers in threes; one or two left over at the end are dropped, and no numbers
    /// give an empty list.
    /// </summary>
    private static List<Vector3> Points(params float[] xyz)
    {
        var points = new List<Vector3>();
        for (int i = 0; i + 2 < xyz.Length; i += 3) points.Add(new Vector3(xyz[i], xyz[i + 1], xyz[i + 2]));
        return points;
    }

    private static void AssertClose(List<Vector3> expected, List<Vector3> actual, float tolerance = 1e-5f)
    {
        // The counts are compared first, so the loop cannot run past the end of the shorter list.
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
            Assert.True(Vector3.Distance(expected[i], actual[i]) <= tolerance, $"point {i}: expected {expected[i]}, got {actual[i]}");
    }

    /// <summary>
    /// The columns are a label, the input line, the spacing and the expected points. A spacing that
    /// is not above zero, or a line of fewer than two points, gives an empty list and no exception.
    /// </summary>
    public static TheoryData<string, float[], float, float[]> Resamples => new()
    {
        { "the last step may be shorter", [0, 0, 0, 2.5f, 0, 0], 1f, [0, 0, 0, 1, 0, 0, 2, 0, 0, 2.5f, 0, 0] },
        // 0.25 left of the first segment plus 0.5 into the second.
        { "a sample turns the corner", [0, 0, 0, 1, 0, 0, 1, 1, 0], 0.75f, [0, 0, 0, 0.75f, 0, 0, 1, 0.5f, 0, 1, 1, 0] },
        { "an exact multiple does not repeat the end", [0, 0, 0, 2, 0, 0], 1f, [0, 0, 0, 1, 0, 0, 2, 0, 0] },
        { "a zero-length segment places no sample", [0, 0, 0, 1, 0, 0, 1, 0, 0, 2, 0, 0], 1f, [0, 0, 0, 1, 0, 0, 2, 0, 0] },
        { "a spacing longer than the line keeps the ends", [0, 0, 0, 0, 3, 0], 10f, [0, 0, 0, 0, 3, 0] },
        { "zero spacing", [0, 0, 0, 2, 0, 0], 0f, [] },
        { "negative spacing", [0, 0, 0, 2, 0, 0], -1f, [] },
        { "not a number", [0, 0, 0, 2, 0, 0], float.NaN, [] },
        { "a single point", [1, 2, 3], 1f, [] },
        { "no point", [], 1f, [] },
    };

    [Theory]
    [MemberData(nameof(Resamples))]
    public void Resample_places_points_at_equal_arc_length(string because, float[] input, float distance, float[] expected)
    {
        _ = because;
        var result = LineUtil.Resample(Points(input), distance);
        AssertClose(Points(expected), result);
    }

    [Fact]
    public void Resample_appends_to_the_callers_list_and_a_missing_list_is_ignored()
    {
        var result = Points(9, 9, 9);
        LineUtil.Resample(Points(0, 0, 0, 0, 0, 2), 1f, result);
        AssertClose(Points(9, 9, 9, 0, 0, 0, 0, 0, 1, 0, 0, 2), result);

        // Passes if nothing is thrown; the null! only silences the compiler.
        LineUtil.Resample(Points(0, 0, 0, 0, 0, 2), 1f, null!);
    }

    [Fact]
    public void An_open_quadratic_spline_starts_and_ends_exactly_on_its_end_points()
    {
        var points = Points(0, 0, 0, 1, 2, 0, 3, -1, 4);
        var curve = LineUtil.BSpline(points, 20, 2, false);

        // Three points at 20 steps each, plus the closing sample, make 61. The open curve runs
        // from t = -0.5 to 2.5, so sample 30 is at t = -0.5 + 30 / 20 = 1, the middle point.
        Assert.Equal(61, curve.Count);
        Assert.Equal(points[0], curve[0]);
        Assert.Equal(points[2], curve[^1]);
        // At t = 1 the quadratic weights are 1/8, 6/8, 1/8.
        Assert.True(Vector3.Distance((points[0] + 6f * points[1] + points[2]) / 8f, curve[30]) < 1e-5f);
    }

    [Theory]
    [InlineData(3, 10)]
    [InlineData(5, 4)]
    public void A_cyclic_quadratic_spline_closes_and_starts_between_its_neighbours(int count, int div)
    {
        var points = new List<Vector3>();
        for (int i = 0; i < count; i++) points.Add(new Vector3(MathF.Cos(i * 1.3f) * (i + 1), i * i, -i));
        var curve = LineUtil.BSpline(points, div, 2, true);

        // One sample more than count × div, 31 for the first case, because the last one returns to
        // the start.
        Assert.Equal(count * div + 1, curve.Count);
        // The closed curve starts at t = 0, where the point before the first is the last one,
        // hence points[^1].
        var expectedFirst = (points[^1] + 6f * points[0] + points[1]) / 8f;
        Assert.True(Vector3.Distance(expectedFirst, curve[0]) < 1e-5f, $"first {curve[0]}, expected {expectedFirst}");
        Assert.True(Vector3.Distance(curve[0], curve[^1]) < 1e-5f, $"first {curve[0]}, last {curve[^1]}");
    }

    [Fact]
    public void An_open_linear_spline_runs_along_the_segments()
    {
        // Three points × 2 steps + 1 make seven samples. The outermost two lie beyond the control
        // points and take the nearest end, so both ends appear twice.
        var curve = LineUtil.BSpline(Points(0, 0, 0, 2, 0, 0, 2, 2, 0), 2, 1, false);

        // Samples at t = -0.5, 0, 0.5, ... 2.5: control points at whole t, midpoints at halves.
        AssertClose(Points(0, 0, 0, 0, 0, 0, 1, 0, 0, 2, 0, 0, 2, 1, 0, 2, 2, 0, 2, 2, 0), curve);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(-7)]
    public void Other_degrees_give_zero_vectors(int degree)
    {
        var curve = LineUtil.BSpline(Points(1, 1, 1, 2, 2, 2, 3, 3, 3), 5, degree, true);
        // An unsupported degree changes only the values: the count is still 3 × 5 + 1 = 16.
        Assert.Equal(16, curve.Count);
        Assert.All(curve, p => Assert.Equal(Vector3.Zero, p));
    }

    /// <summary>
    /// Four points sit at t = 0 to 3, so -0.5 and 3.999 fall outside them. The weight of a missing
    /// neighbour must go to an end point there, or the sum would drop below one.
    /// </summary>
    [Theory]
    [InlineData(1, -0.5f)]
    [InlineData(1, 0.3f)]
    [InlineData(1, 2.99f)]
    [InlineData(2, -0.5f)]
    [InlineData(2, 0.5f)]
    [InlineData(2, 1.25f)]
    [InlineData(2, 3.999f)]
    public void The_weights_of_a_sample_sum_to_one(int degree, float t)
    {
        // Equal control points: any weights that sum to one give that point back.
        var same = Points(2, -3, 5, 2, -3, 5, 2, -3, 5, 2, -3, 5);
        var p = LineUtil.BSplineEvaluate(same, t, degree, cyclic: false);
        Assert.True(Vector3.Distance(new Vector3(2, -3, 5), p) < 1e-5f, $"got {p}");
    }

    [Fact]
    public void BSpline_refills_the_callers_list_and_rejects_what_it_cannot_sample()
    {
        var result = Points(9, 9, 9, 8, 8, 8);
        LineUtil.BSpline(Points(1, 0, 0), 3, 2, false, result);
        // The two old points are gone, and one point × 3 steps + 1 leaves four samples, all on
        // that point.
        Assert.Equal(4, result.Count);
        Assert.All(result, p => Assert.Equal(new Vector3(1, 0, 0), p));

        Assert.Throws<ArgumentOutOfRangeException>(() => LineUtil.BSpline(new List<Vector3>(), 3, 2, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => LineUtil.BSpline(Points(1, 0, 0), 0, 2, false));
    }

    [Fact]
    public void The_list_forms_allocate_nothing_once_the_lists_have_grown()
    {
        var input = new List<Vector3>();
        for (int i = 0; i < 200; i++) input.Add(new Vector3(i, MathF.Sin(i), 0f));
        var resampled = new List<Vector3>();
        var curve = new List<Vector3>();
        void Run()
        {
            // Without this the list would grow on every run, since Resample appends, and the
            // growth would count as allocation.
            resampled.Clear();
            LineUtil.Resample(input, 0.5f, resampled);
            LineUtil.BSpline(resampled, 4, 2, false, curve);
        }
        // The first run grows both lists; the input never changes, so later runs fit in the same
        // capacity.
        Run();

        Assert.InRange(Allocations.AllocatingSamples(Run), 0, Allocations.NoiseSamples);
    }
}
