using Ragdrag.Platform.Diagnostics;

namespace Ragdrag.Platform.Tests.Diagnostics;

/// <summary>The allocation count sees code that allocates now and then, not only code that allocates every time.</summary>
public sealed class AllocationsTests
{
    private static object? kept;

    /// <summary>A run that allocates on every <paramref name="period"/>-th call (never for 0), counting from the first.</summary>
    private static Action AllocatingEvery(int period)
    {
        int calls = 0;
        return () =>
        {
            if (period > 0 && calls % period == 0) kept = new byte[64];
            calls++;
        };
    }

    [Theory]
    // Every call but the warm-up's: every sample; every other call: half of them; never: none.
    [InlineData(1, 6, 6)]
    [InlineData(2, 6, 3)]
    [InlineData(3, 6, 2)]
    [InlineData(0, 6, 0)]
    public void EachSampleThatAllocatesCounts(int period, int samples, int expected)
    {
        // The warm-up is call 0, so with period 2 the samples are calls 1 to 6: 2, 4 and 6 allocate.
        Assert.InRange(Allocations.AllocatingSamples(AllocatingEvery(period), samples), expected, Math.Min(samples, expected + Allocations.NoiseSamples));
    }

    [Fact]
    public void WhatOnlyTheWarmUpsAllocateDoesNotCount()
    {
        int calls = 0;
        void FirstTwoAllocate()
        {
            if (calls++ < 2) kept = new byte[64];
        }

        Assert.InRange(Allocations.AllocatingSamples(FirstTwoAllocate, samples: 4, warmUps: 2), 0, Allocations.NoiseSamples);
        Assert.NotNull(kept);
    }
}
