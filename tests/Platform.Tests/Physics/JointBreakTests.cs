/*
 * Checks that a joint holds below its force and torque limits, and that it breaks once, with one
 * hook call, above them. The constructor builds the hanging box for each test case; the test then
 * sets the load on the Pusher, steps the scene, and reads the joint and the recorder. Loads
 * include the box's own weight of 98.1 N.
 */
using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

/// <summary>A 10 kg box hangs from a joint to the world that breaks above 300 N.</summary>
public sealed class JointBreakTests : IDisposable
{
    private readonly PhysicsScene s = new();
    private readonly SceneObject box;
    private readonly ConfigurableJoint joint;
    private readonly HookRecorder recorder;
    private readonly Pusher pusher;

    public JointBreakTests()
    {
        box = s.Box("Box", new Vector3(0, 2, 0), new Vector3(0.4f, 0.4f, 0.4f), 10f);
        joint = box.AddComponent<ConfigurableJoint>();
        // Half the box's height is 0.2, so the joint holds it at the middle of its top face.
        joint.anchor = new Vector3(0, 0.2f, 0);
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        joint.breakForce = 300f;
        recorder = box.AddComponent<HookRecorder>();
        pusher = box.AddComponent<Pusher>();
    }

    public void Dispose() => s.Dispose();

    [Fact]
    public void HoldsALoadBelowItsBreakForce()
    {
        pusher.Force = new Vector3(0, -150f, 0);
        s.RunSeconds(2f);
        Assert.False(joint.IsBroken);
        Assert.Equal(0, recorder.JointBreaks);
        // Weight plus the push: 98.1 N + 150 N.
        Assert.InRange(joint.CurrentForce, 243f, 253f);
        Assert.InRange(box.Transform.Position.Y, 1.98f, 2.02f);
    }

    [Fact]
    public void BreaksOnceWhenTheLoadExceedsItAndTheBodyFalls()
    {
        s.RunSeconds(0.5f);
        pusher.ForceGrowthPerStep = new Vector3(0, -5f, 0);
        // From 98.1 N, growing by 5 N a step, the load passes 300 N after about 41 steps. The cap
        // of 100 ends the loop if the joint never breaks.
        int steps = 0;
        while (!joint.IsBroken && steps++ < 100) s.Host.RunFrame();

        Assert.True(joint.IsBroken, "never broke");
        Assert.Equal(1, recorder.JointBreaks);
        // The load grows by 5 N a step, so the breaking step carried just over 300 N.
        Assert.InRange(recorder.BreakForce, 300f, 315f);
        // Pusher has already added the next growth, so this sum is one step ahead of the load that
        // broke the joint; hence the wider upper bound.
        Assert.InRange(98.1f - pusher.Force.Y, 300f, 320f);
        Assert.True(joint.IsDestroyed, "the joint component stays");

        float y = box.Transform.Position.Y;
        // Twenty steps of free fall cover about 0.5 m, and the pusher still presses downward, so
        // 0.3 m is passed with ease.
        s.RunSteps(20);
        Assert.True(box.Transform.Position.Y < y - 0.3f, "the box did not fall");
        Assert.Equal(1, recorder.JointBreaks);
    }

    [Fact]
    public void BreaksOnTorqueAboveItsBreakTorque()
    {
        // With its turning axes free, the box would spin and the joint would carry no twist. The
        // weight stays well below the 300 N force limit, so only torque can break it: 30 N·m must
        // hold against the limit of 40, and 50 must not.
        joint.angularXMotion = joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Locked;
        joint.breakTorque = 40f;
        pusher.Torque = new Vector3(0, 30f, 0);
        s.RunSeconds(0.5f);
        Assert.False(joint.IsBroken);
        pusher.Torque = new Vector3(0, 50f, 0);
        s.RunSteps(3);
        Assert.True(joint.IsBroken);
        Assert.Equal(1, recorder.JointBreaks);
    }
}
