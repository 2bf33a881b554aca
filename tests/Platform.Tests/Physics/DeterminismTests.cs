using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>Builds a busy scene (a stack, two driven chains, pushes, a kinematic sweeper), runs it and hashes every pose.</summary>
    private static ulong RunScene(int multithreadingMinBodies, int frames = 240)
    {
        using var s = new PhysicsScene();
        s.Settings.MultithreadingMinBodies = multithreadingMinBodies;
        s.Ground();
        var objects = new List<SceneObject>();
        for (int row = 0; row < 5; row++)
            for (int i = 0; i < 5 - row; i++)
                objects.Add(s.Box($"Box{row}.{i}", new Vector3(i * 0.52f + row * 0.26f - 1f, 0.25f + row * 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), 1f));
        for (int chain = 0; chain < 2; chain++)
        {
            Rigidbody? parent = null;
            for (int link = 0; link < 6; link++)
            {
                var part = s.HangingCapsule($"Link{chain}.{link}", new Vector3(3 + chain, 4 - link * 0.45f, 0), 0.08f, 0.45f, 1f);
                var joint = part.AddComponent<ConfigurableJoint>();
                joint.connectedBody = parent;
                joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
                joint.rotationDriveMode = RotationDriveMode.Slerp;
                joint.slerpDrive = new JointDrive(200f, 10f, 50f);
                joint.targetRotation = Rotations.AngleAxis(15f * (link + 1), Vector3.UnitZ);
                parent = part.GetComponent<Rigidbody>();
                objects.Add(part);
            }
        }
        var ball = s.Sphere("Ball", new Vector3(-4, 1, 0), 0.4f, 4f);
        ball.AddComponent<ConstantForce>().force = new Vector3(30f, 0, 0);
        objects.Add(ball);
        var sweeper = s.Box("Sweeper", new Vector3(0, 0.5f, 3f), new Vector3(4f, 1f, 0.3f), 1f);
        sweeper.GetComponent<Rigidbody>()!.isKinematic = true;
        objects.Add(sweeper);

        for (int i = 0; i < frames; i++)
        {
            sweeper.Transform.Position += new Vector3(0, 0, -0.02f);
            s.Host.RunFrame();
        }
        ulong hash = 14695981039346656037UL;
        foreach (var obj in objects)
        {
            var p = obj.Transform.Position;
            var q = obj.Transform.Rotation;
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        }
        return hash;
    }

    [Fact]
    public void TheSameSceneGivesTheSamePosesRunAfterRun()
    {
        Assert.Equal(RunScene(multithreadingMinBodies: int.MaxValue), RunScene(multithreadingMinBodies: int.MaxValue));
    }

    [Fact]
    public void WorkerThreadsGiveTheSamePosesAsOneThread()
    {
        ulong single = RunScene(multithreadingMinBodies: int.MaxValue);
        Assert.Equal(single, RunScene(multithreadingMinBodies: 0));
        Assert.Equal(single, RunScene(multithreadingMinBodies: 0));
    }
}
