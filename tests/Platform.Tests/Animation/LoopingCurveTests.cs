/*
 * Checks a closed curve through timed Vector3 keys: it must hit its keys at any time, wrap without
 * a jump in value or slope, and reject key sets that cannot form a loop. Most tests sample one
 * shared curve and compare points or finite-difference slopes through AssertNear.
 */
using Ragdrag.Platform.Animation;

namespace Ragdrag.Platform.Tests.Animation;

public class LoopingCurveTests
{
    /// <summary>
    /// The last key sits at 2.5 and the loop is 4 long, so the stretch from 2.5 to 4 leads back to
    /// the first key.
    /// </summary>
    private static readonly LoopingCurve curve = new([0f, 1f, 2.5f], [new(0, 0, 0), new(10, -4, 2), new(3, 6, -8)], 4f);

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    [InlineData(2.5f, 2)]
    [InlineData(4f, 0)]
    [InlineData(5f, 1)]
    [InlineData(-1.5f, 2)]
    public void PassesThroughEveryKey_WhateverLoopTheTimeFallsIn(float time, int key)
    {
        // Times wrap by the length 4: 5 becomes 1, and -1.5 becomes 2.5, which is key 2.
        Vector3[] keys = [new(0, 0, 0), new(10, -4, 2), new(3, 6, -8)];
        AssertNear(keys[key], curve.Evaluate(time), 1e-4f);
    }

    [Fact]
    public void TheLoopHasNoSeam_InValueOrSpeed()
    {
        const float h = 1e-3f;
        // Just before the end of the loop it meets the start, and leaves it at the same slope.
        AssertNear(curve.Evaluate(0f), curve.Evaluate(4f - 1e-5f), 1e-3f);
        // The two samples lie h - 1e-5 apart, not h, because the later one stops just short of the
        // wrap at 4.
        var slopeBefore = (curve.Evaluate(4f - 1e-5f) - curve.Evaluate(4f - h)) / (h - 1e-5f);
        var slopeAfter = (curve.Evaluate(h) - curve.Evaluate(0f)) / h;
        AssertNear(slopeBefore, slopeAfter, 0.05f);
    }

    [Fact]
    public void BetweenKeysItMovesSmoothly_NotInSteps()
    {
        // Halfway from key 0 to key 1 the value lies strictly between them, and the slope is continuous at key 1.
        var mid = curve.Evaluate(0.5f);
        // The keys' X values are 0 and 10, so a curve that held either key until the next would
        // fail here.
        Assert.InRange(mid.X, 0.5f, 9.5f);
        const float h = 1e-3f;
        var left = (curve.Evaluate(1f) - curve.Evaluate(1f - h)) / h;
        var right = (curve.Evaluate(1f + h) - curve.Evaluate(1f)) / h;
        AssertNear(left, right, 0.1f);
    }

    [Fact]
    public void TwoKeysSwingLikeAWave_AndOneKeyHolds()
    {
        var wave = new LoopingCurve([0f, 1f], [Vector3.Zero, new Vector3(2, 0, 0)], 2f);
        // Both keys are turning points: flat slope, symmetric in between.
        AssertNear(new Vector3(1, 0, 0), wave.Evaluate(0.5f), 1e-4f);
        AssertNear(new Vector3(1, 0, 0), wave.Evaluate(1.5f), 1e-4f);
        Assert.Equal(new Vector3(5, 5, 5), new LoopingCurve([0f], [new Vector3(5)], 3f).Evaluate(1.7f));
    }

    /// <summary>
    /// In order: no keys, a first key not at 0, a repeated time, times going backwards, a last key
    /// at the loop's end (where the first key already returns), a zero length, and more values than
    /// times.
    /// </summary>
    public static TheoryData<float[], int, float> BrokenKeys => new()
    {
        { [], 0, 1f },
        { [0.5f], 1, 1f },
        { [0f, 1f, 1f], 3, 2f },
        { [0f, 2f, 1f], 3, 3f },
        { [0f, 1f], 2, 1f },
        { [0f], 1, 0f },
        { [0f], 2, 1f },
    };

    [Theory]
    [MemberData(nameof(BrokenKeys))]
    public void RefusesKeysThatCannotLoop(float[] times, int valueCount, float length)
        => Assert.Throws<ArgumentException>(() => new LoopingCurve(times, new Vector3[valueCount], length));

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
