using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

/// <summary>
/// A joint sums over the substeps only the loads that can break it (its force always, as a break
/// reports it; its torque when a torque limit is set). Each case is run three times: once without
/// breaking to find the peak load, then with a limit below that peak, once as given and once with
/// the other limit finite too (every load summed in full). Both must break in the same step with
/// the same force, and agree on the limited load at every step before. Nothing less than every
/// substep's sum can promise that: no bound holds a joint's load in one substep to its load in
/// another or in the step before (the solver clamps neither sockets nor limits).
/// </summary>
public sealed class JointLoadMeasureTests
{
    private const int Steps = 90;

    public static TheoryData<string, int, string> Cases()
    {
        var cases = new TheoryData<string, int, string>();
        foreach (var load in new[] { "growing pull and twist", "off-centre impact" })
            foreach (int substeps in new[] { 1, 2, 3, 4 })
                foreach (var limit in new[] { "force", "torque" })
                    cases.Add(load, substeps, limit);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void BreaksInTheSameStepWithTheSameForceAsTheFullMeasure(string load, int substeps, string limit)
    {
        bool byForce = limit == "force";
        var peak = Run(load, substeps, float.MaxValue, float.MaxValue, byForce);
        Assert.Equal(-1, peak.BreakStep);
        float cut = 0.8f * peak.PeakLoad;
        var given = Run(load, substeps, byForce ? cut : float.PositiveInfinity, byForce ? float.PositiveInfinity : cut, byForce);
        var full = Run(load, substeps, byForce ? cut : float.MaxValue, byForce ? float.MaxValue : cut, byForce);

        Assert.True(full.BreakStep >= 0, $"{load}, {substeps} substeps: the joint never broke by {limit} below its peak {peak.PeakLoad}");
        // An impact takes the load from far below the limit to above it within one step: a joint
        // left unsummed while its load looked far from breaking would miss this break.
        if (load == "off-centre impact") Assert.True(full.Loads[^1] < cut / 2, $"the load before the impact ({full.Loads[^1]}) was near the limit ({cut})");
        Assert.Equal(full.BreakStep, given.BreakStep);
        Assert.Equal(full.BreakForce, given.BreakForce);
        Assert.Equal(full.Loads, given.Loads);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void AJointThatBreaksOnlyByForceReportsTheTorqueOfTheLastSubstepAsAnUnbreakableOneDoes(int substeps)
    {
        var forceOnly = Run("growing pull and twist", substeps, 1e6f, float.PositiveInfinity, byForce: false);
        var unbreakable = Run("growing pull and twist", substeps, float.PositiveInfinity, float.PositiveInfinity, byForce: false);
        Assert.True(forceOnly.PeakLoad > 0f, "no torque");
        Assert.Equal(unbreakable.Loads, forceOnly.Loads);
    }

    private sealed record Outcome(int BreakStep, float BreakForce, float PeakLoad, List<float> Loads);

    /// <summary>A 10 kg box hangs from a fully locked joint to the world; the load pulls and turns it.</summary>
    private static Outcome Run(string load, int substeps, float breakForce, float breakTorque, bool byForce)
    {
        using var s = new PhysicsScene();
        s.Settings.SubstepCount = substeps;
        var box = s.Box("Box", new Vector3(0, 2, 0), new Vector3(0.4f, 0.4f, 0.4f), 10f);
        var joint = box.AddComponent<ConfigurableJoint>();
        joint.anchor = new Vector3(0, 0.2f, 0);
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        joint.angularXMotion = joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Locked;
        joint.breakForce = breakForce;
        joint.breakTorque = breakTorque;
        var recorder = box.AddComponent<HookRecorder>();
        if (load == "growing pull and twist") box.AddComponent<GrowingLoad>();
        else s.Sphere("Ball", new Vector3(-1.2f, 1.95f, 0.12f), 0.1f, 3f).GetComponent<Rigidbody>()!.AddForce(new Vector3(25f, 0, 0), ForceMode.VelocityChange);

        var loads = new List<float>();
        float peakLoad = 0f;
        for (int step = 0; step < Steps; step++)
        {
            s.RunSteps(1);
            if (joint.IsBroken) return new Outcome(step, recorder.BreakForce, peakLoad, loads);
            float loadNow = byForce ? joint.CurrentForce : joint.CurrentTorque;
            loads.Add(loadNow);
            peakLoad = MathF.Max(peakLoad, loadNow);
        }
        return new Outcome(-1, 0f, peakLoad, loads);
    }

    private sealed class GrowingLoad : Behaviour
    {
        private int steps;

        protected internal override void OnPhysicsStep()
        {
            steps++;
            var body = SceneObject.GetComponent<Rigidbody>()!;
            body.AddForce(new Vector3(0, -5f * steps, 0));
            body.AddTorque(new Vector3(0, 0.5f * steps, 0.2f * steps));
        }
    }
}
