using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

/// <summary>A hanging capsule on a hinge-like joint: x limited to [-50°, 30°], y and z locked.</summary>
public sealed class JointLimitTests : IDisposable
{
    private readonly PhysicsScene s = new();
    private readonly SceneObject part;
    private readonly Pusher pusher;

    public JointLimitTests()
    {
        part = s.HangingCapsule("Part", new Vector3(0, 2, 0), 0.1f, 0.8f, 2f);
        var joint = part.AddComponent<ConfigurableJoint>();
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        joint.angularXMotion = ConfigurableJointMotion.Limited;
        joint.lowAngularXLimit = new SoftJointLimit(-50f);
        joint.highAngularXLimit = new SoftJointLimit(30f);
        joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Locked;
        pusher = part.AddComponent<Pusher>();
    }

    public void Dispose() => s.Dispose();

    /// <summary>Turn about x, and how far the part's x axis has left the world x axis (the y and z turn).</summary>
    private (float X, float OffAxis) Angles()
    {
        var q = part.Transform.Rotation;
        var x = Vector3.Transform(Vector3.UnitX, q);
        float off = MathF.Acos(Math.Clamp(x.X, -1f, 1f)) * Rotations.Rad2Deg;
        return (2f * MathF.Atan2(q.X, q.W) * Rotations.Rad2Deg, off);
    }

    [Theory]
    [InlineData(-20f, 0f, 0f, -50f)]
    [InlineData(20f, 0f, 0f, 30f)]
    [InlineData(0f, 20f, 0f, 0f)]
    [InlineData(0f, 0f, 20f, 0f)]
    [InlineData(-15f, 15f, 15f, -50f)]
    public void BendsOnlyAboutXAndWithinItsLimits(float tx, float ty, float tz, float expectedX)
    {
        pusher.Torque = new Vector3(tx, ty, tz);
        float minX = float.MaxValue, maxX = float.MinValue, maxOff = 0f;
        for (int i = 0; i < 90; i++)
        {
            s.Host.RunFrame();
            var (x, off) = Angles();
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            maxOff = MathF.Max(maxOff, off);
        }
        // Limits are soft: a part that swings into one overshoots by a few degrees, then rests at it.
        Assert.InRange(minX, -54f, 30f);
        Assert.InRange(maxX, -50f, 34f);
        Assert.True(maxOff < 2f, $"turned {maxOff}° about y or z");
        Assert.InRange(Angles().X, expectedX - 2f, expectedX + 2f);
    }
}
