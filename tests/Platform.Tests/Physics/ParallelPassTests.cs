using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

/// <summary>How often a step hands its own work to the worker threads and waits: each hand-over costs the waiting on the slowest worker.</summary>
[Collection(WorkerThreadsCollection.Name)]
public sealed class ParallelPassTests
{
    [Theory]
    // Too little work to share: everything runs on the calling thread.
    [InlineData(4, 2, true, 0)]
    // The survey before the solver (every link is pushed, so it gathers every body) and the pass
    // after it, however many substeps add joint loads between.
    [InlineData(100, 1, true, 2)]
    [InlineData(100, 2, true, 2)]
    [InlineData(100, 4, true, 2)]
    // One pushed link a chain: the survey gathers only those and stays on the calling thread.
    [InlineData(100, 2, false, 1)]
    public void A_step_waits_for_its_workers_only_a_few_times(int chains, int substeps, bool everyLinkPushed, int expected)
    {
        using var s = new PhysicsScene();
        s.Settings.MultithreadingMinBodies = 0;
        s.Settings.SubstepCount = substeps;
        s.Ground();
        for (int chain = 0; chain < chains; chain++)
        {
            Rigidbody? parent = null;
            for (int link = 0; link < 12; link++)
            {
                var part = s.HangingCapsule($"Link{chain}.{link}", new Vector3(chain % 10 * 0.5f, 1f + chain / 10 * 0.1f, link * 0.45f), 0.05f, 0.4f, 1f);
                var joint = part.AddComponent<ConfigurableJoint>();
                joint.connectedBody = parent;
                joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
                joint.breakForce = 1e6f;
                if (link == 5) part.AddComponent<ConstantForce>().force = new Vector3(0, 5f, 0);
                else if (everyLinkPushed) part.AddComponent<ConstantForce>().force = new Vector3(0, 0.5f, 0);
                parent = part.GetComponent<Rigidbody>();
            }
        }
        s.RunSteps(3);
        Assert.Equal(expected, s.World.ForkJoinsLastStep);
    }
}
