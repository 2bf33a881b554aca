using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

/// <summary>A 2 kg capsule hangs from its top end on a joint to the world; the drive turns it 45° about x.</summary>
public sealed class SlerpDriveTests : IDisposable
{
    private const float TargetDegrees = 45f;
    private readonly PhysicsScene s = new();
    private readonly SceneObject part;
    private readonly ConfigurableJoint joint;

    public SlerpDriveTests()
    {
        part = s.HangingCapsule("Part", new Vector3(0, 2, 0), 0.1f, 0.8f, 2f);
        joint = part.AddComponent<ConfigurableJoint>();
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        joint.rotationDriveMode = RotationDriveMode.Slerp;
        // The drive turns the part by the inverse of the target.
        joint.targetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -TargetDegrees * Rotations.Deg2Rad);
    }

    public void Dispose() => s.Dispose();

    private float AngleAboutX()
    {
        var q = part.Transform.Rotation;
        return 2f * MathF.Atan2(q.X, q.W) * Rotations.Rad2Deg;
    }

    private List<float> Record(float seconds)
    {
        var angles = new List<float>();
        int frames = (int)MathF.Round(seconds / s.Host.FrameDeltaSeconds);
        for (int i = 0; i < frames; i++)
        {
            s.Host.RunFrame();
            angles.Add(AngleAboutX());
        }
        return angles;
    }

    [Fact]
    public void ReachesTheTargetWithoutOvershootAndSettles()
    {
        joint.slerpDrive = new JointDrive(1000f, 50f);
        var angles = Record(1.5f);

        Assert.True(angles.Max() < TargetDegrees + 0.5f, $"peak {angles.Max()}");
        // Gravity holds it a little below the target (about 0.3° at this stiffness).
        var last = angles.Skip(45).ToList();
        Assert.All(last, a => Assert.InRange(a, TargetDegrees - 1.5f, TargetDegrees));
        Assert.True(last.Max() - last.Min() < 0.1f, $"still moving: {last.Min()}..{last.Max()}");

        // Knocked away, it comes back to the same pose.
        float settled = angles[^1];
        part.GetComponent<Rigidbody>()!.AddTorque(new Vector3(-10f, 0, 0), ForceMode.Impulse);
        var after = Record(1f);
        Assert.True(after.Min() < settled - 3f, $"the knock did not move it: {after.Min()}");
        Assert.InRange(after[^1], settled - 0.2f, settled + 0.2f);
    }

    [Fact]
    public void WithoutDamperItOvershootsAndSwingsBack()
    {
        joint.slerpDrive = new JointDrive(1000f, 0f);
        var angles = Record(1f);

        Assert.True(angles.Max() > TargetDegrees + 8f, $"peak {angles.Max()}");
        int turns = 0;
        for (int i = 2; i < angles.Count; i++)
            if (MathF.Sign(angles[i] - angles[i - 1]) != MathF.Sign(angles[i - 1] - angles[i - 2])) turns++;
        Assert.True(turns >= 2, $"{turns} turning points");
    }

    [Fact]
    public void ASmallTorqueLimitCannotLiftItAgainstGravity()
    {
        // Holding 45° takes m·g·0.4 m·sin 45° = 5.6 N·m; 3 N·m balance gravity at 22.5°.
        joint.slerpDrive = new JointDrive(1000f, 50f, 3f);
        var angles = Record(2f);

        int peak = angles.IndexOf(angles.Max());
        Assert.True(angles[peak] > 30f, $"the drive did nothing: peak {angles[peak]}");
        Assert.True(angles[peak] < TargetDegrees - 0.3f, $"peak {angles[peak]}");
        // Momentum carried it up; the capped drive cannot keep it there, so it swings back down.
        Assert.True(angles.Skip(peak).Min() < 15f, $"held at {angles.Skip(peak).Min()}");
    }
}
