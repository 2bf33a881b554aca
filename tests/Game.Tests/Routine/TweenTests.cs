/*
 * Exercises the time-based coroutines and frame-rate-independent smoothing of Tween. Most
 * coroutine tests step a ManualCoroutine from a per-frame callback on a headless host whose frame
 * length is fixed, then compare both the reported progress and the MoveNext results frame by
 * frame. The smoothing tests call FixedLerp and FixedSlerp directly, and need a host only when the
 * frame delta is taken from the engine clock.
 */
using Ragdrag.Game.Tests.Support;

// ".Routines": a namespace named Routine would hide the Routine alias.
namespace Ragdrag.Game.Tests.Routines;

public class TweenTests
{
    /// <summary>
    /// Each name here needs a matching case in Make, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> AllRoutines => new()
    {
        "CoLerp", "CoInCubic", "CoOutCubic", "CoInQuart", "CoOutQuart", "CoInOutQuint", "CoInQuint", "CoOutQuint",
    };

    private static Routine Make(string name, float duration, Action<float>? onUpdate) => name switch
    {
        "CoLerp" => Tween.CoLerp(duration, onUpdate),
        "CoInCubic" => Tween.CoInCubic(duration, onUpdate),
        "CoOutCubic" => Tween.CoOutCubic(duration, onUpdate),
        "CoInQuart" => Tween.CoInQuart(duration, onUpdate),
        "CoOutQuart" => Tween.CoOutQuart(duration, onUpdate),
        "CoInOutQuint" => Tween.CoInOutQuint(duration, onUpdate),
        "CoInQuint" => Tween.CoInQuint(duration, onUpdate),
        "CoOutQuint" => Tween.CoOutQuint(duration, onUpdate),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>Runs a routine on a runner in the frame loop, one call per frame, and returns each frame's reports.</summary>
    private static List<float[]> ReportsPerFrame(HeadlessHost host, Func<Action<float>, Routine> make, int frames, out List<bool> results)
    {
        // The routine's callback is bound to the one list in current, so that list is cleared and
        // refilled each frame, and a copy is stored as the frame's reports. A frame without a
        // report gives an empty array, which lets a test tell silence from a repeated value.
        var reports = new List<float[]>();
        var current = new List<float>();
        var runnerResults = new List<bool>();
        var runner = new ManualCoroutine(make(current.Add), moveNext: false);
        FrameCallback.Add(host, () =>
        {
            current.Clear();
            runnerResults.Add(runner.MoveNext());
            reports.Add(current.ToArray());
        });
        host.RunFrames(frames);
        // A lambda cannot capture an out parameter, so the results are gathered in a local list
        // and handed over here.
        results = runnerResults;
        return reports;
    }

    /// <summary>
    /// A duration of zero or less must not divide by zero or wait a frame: the first MoveNext
    /// already returns false, and exactly one report of 1 has been made. No host is created, so no
    /// frame ever runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllRoutines))]
    public void ZeroOrNegativeDurationReportsOneAndEndsWithoutPausing(string name)
    {
        foreach (float duration in new[] { 0f, -1f })
        {
            var reports = new List<float>();
            var runner = new ManualCoroutine(Make(name, duration, reports.Add), moveNext: false);
            Assert.False(runner.MoveNext());
            Assert.Equal([1f], reports);
        }
    }

    /// <summary>
    /// Progress is elapsed time over duration: 0.04 / 0.1 = 0.4, then 0.8, then 1.2, which is held
    /// at 1. The frame that reports 1 still returns true; the routine ends on the next call,
    /// without a further report.
    /// </summary>
    [Fact]
    public void LerpAtFourHundredthsReportsPointFourPointEightThenExactlyOne()
    {
        using var host = TestHost.Create(0.04f);
        var reports = ReportsPerFrame(host, cb => Tween.CoLerp(0.1f, cb), 5, out var results);

        Assert.Equal(0.4f, Assert.Single(reports[0]), 1e-5f);
        Assert.Equal(0.8f, Assert.Single(reports[1]), 1e-5f);
        Assert.Equal(1f, Assert.Single(reports[2]));
        Assert.Empty(reports[3]);
        Assert.Equal([true, true, true, false, false], results);
    }

    /// <summary>Eased values at r = 0.25, 0.5, 0.75 and 1 (duration 1 s at 0.25 s frames).</summary>
    [Theory]
    [InlineData("CoLerp", 0.25f, 0.5f, 0.75f)]
    [InlineData("CoInCubic", 1f / 64, 1f / 8, 27f / 64)]
    [InlineData("CoOutCubic", 37f / 64, 7f / 8, 63f / 64)]
    [InlineData("CoInQuart", 1f / 256, 1f / 16, 81f / 256)]
    [InlineData("CoOutQuart", 175f / 256, 15f / 16, 255f / 256)]
    [InlineData("CoInOutQuint", 1f / 32, 0.5f, 31f / 32)]
    [InlineData("CoInQuint", 1f / 1024, 1f / 32, 243f / 1024)]
    [InlineData("CoOutQuint", 781f / 1024, 31f / 32, 1023f / 1024)]
    public void CurvesReportTheirEasedProgressOncePerFrame(string name, float quarter, float half, float threeQuarters)
    {
        // Expected values follow from r: at 0.25 an in-cubic gives 0.25³ = 1/64 and an out-cubic
        // gives 1 - 0.75³ = 37/64. The CoInOutQuint row matches 8r⁴ in its first half, since 8/256
        // = 1/32.
        using var host = TestHost.Create(0.25f);
        var reports = ReportsPerFrame(host, cb => Make(name, 1f, cb), 5, out var results);

        Assert.Equal(quarter, Assert.Single(reports[0]), 1e-6f);
        Assert.Equal(half, Assert.Single(reports[1]), 1e-6f);
        Assert.Equal(threeQuarters, Assert.Single(reports[2]), 1e-6f);
        // The last value is compared without a tolerance, because callers must receive exactly 1
        // at the end.
        Assert.Equal(1f, Assert.Single(reports[3]));
        Assert.Empty(reports[4]);
        Assert.Equal([true, true, true, true, false], results);
    }

    /// <summary>
    /// At time scale 0 the scaled lerp stays alive and still reports once per frame, but its
    /// progress stays at 0. The real-time one advances by 0.25 per frame regardless.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0.25f, 0.5f, 0.75f })]
    [InlineData(false, new[] { 0f, 0f, 0f })]
    public void OnlyRealTimeLerpRunsWhileTheTimeScaleIsZero(bool realTime, float[] expected)
    {
        using var host = TestHost.Create(0.25f);
        host.Engine.Time.TimeScale = 0f;
        var reports = ReportsPerFrame(host, cb => Tween.CoLerp(1f, cb, realTime), 3, out _);
        Assert.Equal(expected, reports.Select(r => Assert.Single(r)));
    }

    /// <summary>
    /// A 0.25 s frame at half speed counts as 0.125 s, so the first frame is at r = 0.5, giving 1 -
    /// 0.5³ = 7/8, and the second reaches the end.
    /// </summary>
    [Fact]
    public void TimeScaleStretchesTheScaledClock()
    {
        using var host = TestHost.Create(0.25f);
        host.Engine.Time.TimeScale = 0.5f;
        var reports = ReportsPerFrame(host, cb => Tween.CoOutCubic(0.25f, cb), 3, out var results);
        Assert.Equal(7f / 8, Assert.Single(reports[0]), 1e-6f);
        Assert.Equal(1f, Assert.Single(reports[1]));
        Assert.Equal([true, true, false], results);
    }

    /// <summary>
    /// With a null callback the pauses are the only visible effect: four frames of 0.25 s fill the
    /// second, and the fifth call ends the routine.
    /// </summary>
    [Fact]
    public void ElapsedTimeCountsWithoutACallback()
    {
        using var host = TestHost.Create(0.25f);
        var runner = new ManualCoroutine(Tween.CoInQuint(1f, null), moveNext: false);
        var results = new List<bool>();
        FrameCallback.Add(host, () => results.Add(runner.MoveNext()));
        host.RunFrames(5);
        Assert.Equal([true, true, true, true, false], results);
    }

    /// <summary>
    /// The ratio is the share covered in 1/60 s, so the total share is 1 - (1 - ratio)^(60 ·
    /// deltaTime). For ratio 0.1 over 1/30 s that is 1 - 0.9² = 0.19, or 1.9 of 10. The vector
    /// overload must apply the same share to each component.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f / 60, 1f)]
    [InlineData(0.1f, 1f / 30, 1.9f)]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(1f, 1f / 60, 10f)]
    [InlineData(1f, 0.001f, 10f)]
    [InlineData(0f, 1f / 60, 0f)]
    [InlineData(0f, 1f, 0f)]
    public void FixedLerpCoversTheSameShareOfTheDistancePerSecondAtAnyFrameRate(float ratio, float deltaTime, float expected)
    {
        Assert.Equal(expected, Tween.FixedLerp(0f, 10f, ratio, deltaTime), 1e-5f);
        var v = Tween.FixedLerp(Vector3.Zero, new Vector3(10f, -10f, 20f), ratio, deltaTime);
        Assert.Equal(expected, v.X, 1e-5f);
        Assert.Equal(-expected, v.Y, 1e-5f);
        Assert.Equal(2f * expected, v.Z, 1e-5f);
    }

    [Fact]
    public void FixedLerpWithoutADeltaUsesTheScaledFrameDelta()
    {
        using var host = TestHost.Create(1f / 15);
        host.Engine.Time.TimeScale = 0.5f;
        // One frame has to run first so that the clock holds a delta: 1/15 s at half speed is 1/30
        // s, hence 1.9 again. A delta of -1 behaves like an omitted one.
        host.RunFrame();
        Assert.Equal(1.9f, Tween.FixedLerp(0f, 10f, 0.1f), 1e-4f);
        Assert.Equal(1.9f, Tween.FixedLerp(0f, 10f, 0.1f, -1f), 1e-4f);
    }

    [Fact]
    public void RotationSmoothingTakesTheShortWayAndSlerpKeepsTheAngleShare()
    {
        var to = Rotations.AngleAxis(90f, Vector3.UnitY);
        // A negated quaternion is the same rotation but lies on the far side of the sphere, so
        // interpolating without a sign check would go the long way round, through 270 degrees.
        var negatedTo = Quaternion.Negate(to);

        var slerped = Tween.FixedSlerp(Quaternion.Identity, negatedTo, 0.1f, 1f / 60);
        Assert.Equal(9f, Rotations.Angle(Quaternion.Identity, slerped), 1e-3f);
        Assert.Equal(81f, Rotations.Angle(slerped, to), 1e-3f);

        var lerped = Tween.FixedLerp(Quaternion.Identity, negatedTo, 0.1f, 1f / 60);
        Assert.Equal(1f, lerped.Length(), 1e-6f);
        float angle = Rotations.Angle(Quaternion.Identity, lerped);
        Assert.InRange(angle, 8f, 8.9f); // normalised lerp lags slerp at the ends
        // The two angles add up to the full 90 degrees only if the result lies on the short arc
        // between the ends.
        Assert.Equal(90f, angle + Rotations.Angle(lerped, to), 1e-3f);

        Assert.Equal(0f, Rotations.Angle(Tween.FixedLerp(Quaternion.Identity, to, 1f, 1f / 60), to), 1e-3f);
        Assert.Equal(0f, Rotations.Angle(Tween.FixedSlerp(Quaternion.Identity, to, 0f, 1f / 60), Quaternion.Identity), 1e-3f);
    }
}
