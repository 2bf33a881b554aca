/*
 * Checks that stepping a scene full of joints, contacts and a trigger stops allocating managed
 * memory once it is warm. The test builds four jointed chains, a trigger zone and a pushed sphere,
 * then runs 240 frames so that buffers can reach their working size. Only after that does it
 * sample blocks of 40 frames, each frame with a raycast. The last asserts show that contacts and
 * trigger events really happened, so a quiet result cannot come from an idle scene.
 */
using Ragdrag.Platform.Diagnostics;
using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

using Physics = Ragdrag.Platform.Physics.Physics;

[Collection(QuietAllocationCollection.Name)]
public sealed class AllocationTests
{
    [Fact]
    public void SteppingJointedBodiesWithContactsAllocatesNothing()
    {
        using var s = new PhysicsScene();
        // A sleeping body gives the solver nothing to do, so sleep is off to keep the measured
        // frames busy.
        s.Settings.AllowSleeping = false;
        s.Ground();
        for (int chain = 0; chain < 4; chain++)
        {
            Rigidbody? parent = null;
            for (int link = 0; link < 8; link++)
            {
                var part = s.HangingCapsule($"Link{chain}.{link}", new Vector3(chain, 1.5f, link * 0.4f), 0.08f, 0.4f, 1f);
                part.Transform.Rotation = Rotations.AngleAxis(90f, Vector3.UnitX);
                part.AddComponent<HookRecorder>();
                var joint = part.AddComponent<ConfigurableJoint>();
                joint.connectedBody = parent;
                // The first link has no connected body, so its anchor is a point in the world: the
                // link's own position.
                if (parent is null) joint.connectedAnchor = part.Transform.Position;
                joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
                joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Limited;
                joint.angularYLimit = joint.angularZLimit = new SoftJointLimit(40f);
                joint.rotationDriveMode = RotationDriveMode.Slerp;
                joint.slerpDrive = new JointDrive(50f, 5f, 20f);
                joint.breakForce = 1e6f;
                // Every other joint sums its torque too; a tight projection puts children back now and then.
                if (link % 2 == 0) joint.breakTorque = 1e6f;
                joint.projectionMode = JointProjectionMode.PositionAndRotation;
                joint.projectionDistance = 0.002f;
                parent = part.GetComponent<Rigidbody>();
            }
        }
        var zone = s.Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(8, 1, 8));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        zone.AddComponent<HookRecorder>();
        var pusher = s.Sphere("Pusher", new Vector3(-3, 0.5f, 1.5f), 0.5f, 5f);
        pusher.AddComponent<ConstantForce>().force = new Vector3(20f, 0, 0);
        // One list serves all raycasts: Clear keeps its capacity, so once grown it takes later
        // hits without a new array.
        var hits = new List<RaycastHit>();
        var ray = new Ray(new Vector3(-10, 0.3f, 1.5f), Vector3.UnitX);

        for (int i = 0; i < 240; i++)
        {
            s.Host.RunFrame();
            hits.Clear();
            Physics.RaycastAll(ray, hits);
        }
        int allocating = Allocations.AllocatingSamples(() =>
        {
            for (int i = 0; i < 40; i++)
            {
                s.Host.RunFrame();
                hits.Clear();
                Physics.RaycastAll(ray, hits);
            }
        });

        // At one step a frame, the 240 warm-up frames and a single 40-frame sample already make
        // 280.
        Assert.True(s.World.StepCount >= 280);
        Assert.True(zone.GetComponent<HookRecorder>()!.TriggerStays > 0, "nothing in the trigger");
        var recorders = new List<HookRecorder>();
        s.Scene.FindAll(recorders);
        Assert.Contains(recorders, r => r.CollisionStays > 0);
        Assert.InRange(allocating, 0, Allocations.NoiseSamples);
    }
}
