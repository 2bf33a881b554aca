/*
 * Prints how a hanging capsule behaves under a slerp drive with a torque limit. It steps 240
 * frames, gathers readings as text and ends by failing on purpose, so the test runner shows the
 * text as the failure message.
 */
using Ragdrag.Platform.Physics;
namespace Ragdrag.Platform.Tests.Physics;
public sealed class Scratch
{
    [Fact]
    public void Debug()
    {
        using var s = new PhysicsScene();
        var part = s.HangingCapsule("Part", new Vector3(0, 2, 0), 0.1f, 0.8f, 2f);
        var joint = part.AddComponent<ConfigurableJoint>();
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        joint.rotationDriveMode = RotationDriveMode.Slerp;
        // The drive applies the inverse of the target, so this aims at +45°.
        joint.targetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -45 * Rotations.Deg2Rad);
        joint.slerpDrive = new JointDrive(1000f, 50f, 3f);
        var rb = part.GetComponent<Rigidbody>()!;
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < 240; i++)
        {
            s.Host.RunFrame();
            var q = part.Transform.Rotation;
            // One line for every sixth frame, 40 in all.
            if (i % 6 == 0) sb.AppendLine($"{i} angle={2f * MathF.Atan2(q.X, q.W) * Rotations.Rad2Deg:F2} torque={joint.CurrentTorque:F2} force={joint.CurrentForce:F2} com={rb.WorldCenterOfMass} w={rb.AngularVelocity} sleep={rb.IsSleeping}");
            if (i == 3000) rb.AddTorque(new Vector3(-3f, 0, 0), ForceMode.Impulse);
        }
        Assert.Fail(sb.ToString());
    }
}
