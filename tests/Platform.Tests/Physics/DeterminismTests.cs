/*
 * Checks that the same scene ends in bit-identical poses: against a pinned hash, from run to run,
 * and with worker threads or without. RunScene does the work for all three tests: it builds the
 * scene, plays a fixed script of frames and folds the final poses into one hash. Only the
 * threading threshold differs between calls, so any difference in the hash comes from the
 * simulation and not from its input.
 */
using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

[Collection(WorkerThreadsCollection.Name)]
public sealed class DeterminismTests
{
    /// <summary>
    /// The hash of <see cref="RunScene"/>'s poses. A change that moves any body in this scene changes it:
    /// re-pin it only on purpose, saying in the commit why the bodies move differently now.
    /// </summary>
    private const ulong PinnedHash = 0xF686A87DC7894D67UL;

    /// <summary>
    /// Builds a busy scene (a stack, two driven chains, a nested limb chain with projection and
    /// breakable joints, pushes, a kinematic sweeper), runs it through the frame loop and hashes every pose.
    /// </summary>
    private static ulong RunScene(int multithreadingMinBodies, int frames = 240)
    {
        using var s = new PhysicsScene();
        // Sets how many bodies it takes to use worker threads: int.MaxValue keeps this scene on
        // one thread, 0 lets the workers in at any size.
        s.Settings.MultithreadingMinBodies = multithreadingMinBodies;
        s.Ground();
        var objects = new List<SceneObject>();
        // Rows of 5, 4, 3, 2 and 1 make 15 boxes. The shift of 0.26 is half the 0.52 spacing, so
        // each upper box rests across two below.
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
                // The targets grow from 15 to 90 degrees down the chain, so the drives keep
                // working against the hanging pose.
                joint.targetRotation = Rotations.AngleAxis(15f * (link + 1), Vector3.UnitZ);
                parent = part.GetComponent<Rigidbody>();
                objects.Add(part);
            }
        }
        // A limb chain whose links are children of one another, so poses are written depth by depth.
        SceneObject? limbParent = null;
        for (int link = 0; link < 5; link++)
        {
            var joint = s.NestedLink($"Limb.{link}", new Vector3(-1.5f + link * 0.05f, 2.2f - link * 0.4f, 0.5f), 0.06f, 0.4f, 1.5f, limbParent);
            var part = joint.SceneObject;
            joint.angularXMotion = ConfigurableJointMotion.Limited;
            joint.lowAngularXLimit = new SoftJointLimit(-40f);
            joint.highAngularXLimit = new SoftJointLimit(60f);
            joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Limited;
            joint.angularYLimit = new SoftJointLimit(20f);
            joint.angularZLimit = new SoftJointLimit(35f);
            joint.rotationDriveMode = RotationDriveMode.Slerp;
            joint.slerpDrive = new JointDrive(150f, 8f, 40f);
            joint.projectionMode = JointProjectionMode.PositionAndRotation;
            joint.projectionDistance = 0.02f;
            // The last joint holds only 40 against 5000 for the others, which makes it the
            // likeliest to break.
            joint.breakForce = link == 4 ? 40f : 5000f;
            part.AddComponent<ConstantForce>().relativeForce = new Vector3(0, 0, link == 2 ? 6f : 0f);
            limbParent = part;
            objects.Add(part);
        }
        var ball = s.Sphere("Ball", new Vector3(-4, 1, 0), 0.4f, 4f);
        // 30 N on 4 kg is 7.5 m/s² toward the stack.
        ball.AddComponent<ConstantForce>().force = new Vector3(30f, 0, 0);
        objects.Add(ball);
        var sweeper = s.Box("Sweeper", new Vector3(0, 0.5f, 3f), new Vector3(4f, 1f, 0.3f), 1f);
        sweeper.GetComponent<Rigidbody>()!.isKinematic = true;
        objects.Add(sweeper);

        for (int i = 0; i < frames; i++)
        {
            // Moved before the frame so that its step sees the new pose. 240 frames of 0.02 m
            // carry the sweeper from z 3 to -1.8, across the stack at z 0.
            sweeper.Transform.Position += new Vector3(0, 0, -0.02f);
            s.Host.RunFrame();
        }
        ulong hash = PoseHash.Seed;
        // Each pose is mixed into the hash of those before it, so the order and number of objects
        // are part of the result too, not only their motion.
        foreach (var obj in objects) hash = PoseHash.Mix(hash, obj.Transform.Position, obj.Transform.Rotation);
        return hash;
    }

    [Fact]
    public void ThePosesAfterTheScriptedRunMatchThePinnedHash()
    {
        ulong hash = RunScene(multithreadingMinBodies: int.MaxValue);
        Assert.True(hash == PinnedHash, $"the scripted run ends in poses with hash 0x{hash:X16}, pinned 0x{PinnedHash:X16}: a change moved bodies (re-pin on purpose only)");
    }

    [Fact]
    public void TheSameSceneGivesTheSamePosesRunAfterRun()
    {
        // Needs no pinned value: each call builds its own scene, so a mismatch points to state
        // left over from an earlier run or to an order that varies.
        Assert.Equal(RunScene(multithreadingMinBodies: int.MaxValue), RunScene(multithreadingMinBodies: int.MaxValue));
    }

    [Fact]
    public void WorkerThreadsGiveTheSamePosesAsOneThread()
    {
        ulong single = RunScene(multithreadingMinBodies: int.MaxValue);
        Assert.Equal(single, RunScene(multithreadingMinBodies: 0));
        // Repeated because threads are scheduled differently from run to run, and a single match
        // could be luck.
        Assert.Equal(single, RunScene(multithreadingMinBodies: 0));
    }
}
