/*
 * Checks the torque that turns a transform's forward (+z) toward a target point. Each test places
 * objects through Place in a fresh headless scene, calls RigidbodyUtil.TorqueSpring and compares
 * vectors with Near. The expected result points along the turn axis with the sine of half the
 * angle as its length, so it is zero when already facing and at most 1.
 */
using Ragdrag.Platform.Physics;

namespace Ragdrag.Game.Tests.Player;

public sealed class TorqueSpringTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { LogToConsole = false });

    public void Dispose() => host.Dispose();

    private Transform Place(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var t = host.Engine.Scene.CreateObject("T", parent).Transform;
        t.SetPositionAndRotation(position, rotation);
        return t;
    }

    /// <summary>
    /// Compares by distance, since rotations built from sines and cosines carry rounding error.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Offsets are turned by the same rotation as the transform, so the target lies straight ahead
    /// at differing distances: 90 degrees about y turns (0, 0, 1) into (1, 0, 0), putting the
    /// target at (2, 2, 3).
    /// </summary>
    public static TheoryData<Vector3, float, Vector3> Facing => new()
    {
        // rotation axis, degrees, target offset in the turned frame's forward direction
        { Vector3.UnitY, 0f, new Vector3(0, 0, 3) },
        { Vector3.UnitY, 90f, new Vector3(0, 0, 1) },
        { Vector3.UnitX, -30f, new Vector3(0, 0, 5) },
        { Vector3.Normalize(new Vector3(1, 2, 3)), 123f, new Vector3(0, 0, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Facing))]
    public void ATransformThatAlreadyFacesTheTargetGetsZero(Vector3 axis, float degrees, Vector3 forwardOffset)
    {
        var rotation = Rotations.AngleAxis(degrees, axis);
        var t = Place(new Vector3(1, 2, 3), rotation);
        var target = t.Position + Vector3.Transform(forwardOffset, rotation);
        Near(Vector3.Zero, RigidbodyUtil.TorqueSpring(t, target, world: true));
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 40f)]
    public void ATransformTurned90DegreesAboutItsUpGetsSin45AlongThatAxis(float side, float tiltDegrees)
    {
        var rotation = Rotations.AngleAxis(tiltDegrees, Vector3.UnitX);
        var t = Place(Vector3.Zero, rotation);
        // The target lies off to its right (or left): a quarter turn about its own up.
        var target = Vector3.Transform(new Vector3(side * 4f, 0, 0), rotation);
        var result = RigidbodyUtil.TorqueSpring(t, target, world: true);
        // Half of 90 degrees gives sin 45 = 0.7071; side flips the sign, and the tilted up axis
        // shows that the result is in world space.
        Near(Vector3.Transform(Vector3.UnitY, rotation) * side * MathF.Sqrt(0.5f), result);
    }

    [Fact]
    public void TheShorterWayIsTakenWhateverTheSignOfTheRotation()
    {
        var q = Rotations.AngleAxis(70f, Vector3.UnitY);
        var a = Place(Vector3.Zero, q);
        // A quaternion and its negation describe the same orientation, so both transforms must get
        // the same torque.
        var b = Place(Vector3.Zero, Quaternion.Negate(q));
        var target = new Vector3(0, 1, 4);
        Near(RigidbodyUtil.TorqueSpring(a, target, true), RigidbodyUtil.TorqueSpring(b, target, true));
        Assert.True(RigidbodyUtil.TorqueSpring(a, target, true).Length() <= 1f);
    }

    [Fact]
    public void WithoutWorldTheDirectionIsTurnedByTheParentRotation()
    {
        var parent = Place(Vector3.Zero, Rotations.AngleAxis(90f, Vector3.UnitY));
        // Place sets world values, so the child also faces +x in the world.
        var child = Place(Vector3.Zero, parent.Rotation, parent);
        var target = new Vector3(0, 0, 2);
        // Turned by the parent, (0, 0, 2) becomes +x, which the child faces already.
        Near(Vector3.Zero, RigidbodyUtil.TorqueSpring(child, target, world: false));
        // Taken as a world point, the target lies on +z, a quarter turn back about y from +x,
        // hence the negative sign.
        Near(new Vector3(0, -MathF.Sqrt(0.5f), 0), RigidbodyUtil.TorqueSpring(child, target, world: true));
    }
}
