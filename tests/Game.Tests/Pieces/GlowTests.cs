/*
 * Records a Glow renderer's colour along with game time over one period, then compares the samples
 * nearest chosen moments with the two end colours. A second run with the time scale at zero checks
 * that the colour holds still.
 */
namespace Ragdrag.Game.Tests.Pieces;

public sealed class GlowTests
{
    [Fact]
    public void AHazardSwingsBetweenItsColoursOverGameTimeAndStandsStillWithTheGame()
    {
        using var world = new PieceWorld(withGround: false);
        var slab = world.Scene.CreateObject("Lava");
        var renderer = slab.AddComponent<MeshRenderer>();
        var glow = slab.AddComponent<Glow>();
        glow.period = 1f;
        var seen = new List<(float Time, Color Color)>();
        Support.FrameCallback.Add(world.Host, () => seen.Add((Time.GameTime, renderer.color)));
        world.Host.RunSeconds(1f);

        // Frames need not fall exactly on the time asked for, so the nearest sample stands in, and
        // Close allows for the small difference.
        Color At(float t)
        {
            var nearest = seen[0];
            foreach (var s in seen) if (MathF.Abs(s.Time - t) < MathF.Abs(nearest.Time - t)) nearest = s;
            return nearest.Color;
        }
        Assert.True(Close(glow.color, At(0f)), "the trough at the start");
        Assert.True(Close(glow.peakColor, At(0.5f)), "the peak half a period in");
        Assert.True(Close(glow.color, At(1f)), "the trough again after a period");
        Assert.False(Close(glow.color, At(0.25f)) || Close(glow.peakColor, At(0.25f)), "between the two a quarter in");

        // With game time stopped the colour must not change at all, so this comparison is exact.
        var held = renderer.color;
        Time.TimeScale = 0f;
        world.Host.RunSeconds(0.3f);
        Assert.Equal(held, renderer.color);
    }

    private static bool Close(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.03f && MathF.Abs(a.G - b.G) < 0.03f && MathF.Abs(a.B - b.B) < 0.03f && MathF.Abs(a.A - b.A) < 0.03f;
}
