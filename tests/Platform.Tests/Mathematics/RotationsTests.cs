/*
 * Pins down the conventions of the Rotations helpers: degrees, +z as forward, +y as up and a fixed
 * Euler order. The tests build a quaternion and judge it by where it sends an axis, by its angle
 * to another rotation, or by the Euler angles read back from it. Quaternion components are not
 * compared, because q and -q are the same rotation.
 */
namespace Ragdrag.Platform.Tests.Mathematics;

public sealed class RotationsTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void AQuarterTurnAboutUpMapsForwardToRight()
        => Near(Vector3.UnitX, Rotations.FromEuler(0, 90, 0).Rotate(Vector3.UnitZ));

    [Fact]
    public void EulerAnglesApplyZThenXThenY()
    {
        var q = Rotations.FromEuler(90, 90, 0);
        // x first turns +y to +z, then y turns +z to +x
        Near(Vector3.UnitX, q.Rotate(Vector3.UnitY));
        // The right factor of a quaternion product acts first, so this is the x turn followed by
        // the y turn.
        var composed = Rotations.FromEuler(0, 90, 0) * Rotations.FromEuler(90, 0, 0);
        Assert.True(Rotations.Angle(q, composed) < 0.01f);
    }

    /// <summary>
    /// The comparison does not wrap: -90 must come back as 270 and 370 as 10, and 359.99 would fail
    /// where 0 is expected.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -90, 0, 0, 270)]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-10, -20, -30, 350, 340, 330)]
    [InlineData(370, 0, 0, 10, 0, 0)]
    [InlineData(0, 180, 0, 0, 180, 0)]
    [InlineData(45, 300, 120, 45, 300, 120)]
    public void DecompositionGivesAnglesIn0To360(float x, float y, float z, float ex, float ey, float ez)
        => Near(new Vector3(ex, ey, ez), Rotations.ToEuler(Rotations.FromEuler(x, y, z)), 0.05f);

    [Theory]
    [InlineData(90, 30)]
    [InlineData(-90, 30)]
    public void DecompositionAtThePolesStillRebuildsTheSameRotation(float x, float y)
    {
        var q = Rotations.FromEuler(x, y, 0);
        var e = Rotations.ToEuler(q);
        // With x at 90 or -90, y and z turn about the same axis and many pairs give one rotation,
        // so the rebuilt rotation is compared, not the angles.
        Assert.True(Rotations.Angle(q, Rotations.FromEuler(e)) < 0.1f);
        Assert.InRange(e.X, 0f, 360f);
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 0)]    // parallel to up
    [InlineData(0, -3, 0)]
    public void LookRotationMapsForwardToTheDirection(float x, float y, float z)
    {
        var f = Vector3.Normalize(new Vector3(x, y, z));
        var q = Rotations.LookRotation(f);
        Near(f, q.Rotate(Vector3.UnitZ));
        Assert.True(Math.Abs(Vector3.Dot(q.Rotate(Vector3.UnitY), f)) < 1e-3f, "up stays perpendicular to forward");
    }

    /// <summary>
    /// The direction has length √2, so this also covers input that is not normalized.
    /// </summary>
    [Fact]
    public void LookRotationKeepsUpAsUpForLevelDirections()
        => Near(Vector3.UnitY, Rotations.LookRotation(new Vector3(1, 0, 1)).Rotate(Vector3.UnitY));
}
