using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

/// <summary>
/// Two rows of three boxes on the ground, linked by joints that can break (by a force none reaches),
/// fall asleep. The pass after the solver then visits neither row, and their joints keep the load of
/// the last step they were solved in; a wake or a written setting brings back only what it touches.
/// </summary>
public sealed class SleepingJointLoadTests
{
    private const int Rows = 2, Links = 3;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ASleepingJointKeepsTheLoadItHadWhenItFellAsleep(int substeps)
    {
        using var s = new PhysicsScene();
        s.Settings.SubstepCount = substeps;
        var (bodies, joints) = BuildRows(s);
        var lastAwake = new float[Rows, Links - 1];
        for (int step = 0; step < 1200 && !AllAsleep(bodies); step++)
        {
            s.RunSteps(1);
            for (int r = 0; r < Rows; r++)
                for (int k = 0; k < Links - 1; k++)
                    if (!bodies[r, k + 1].IsSleeping) lastAwake[r, k] = joints[r, k].CurrentForce;
        }
        Assert.True(AllAsleep(bodies), "the rows never fell asleep");
        Assert.True(lastAwake[0, 0] > 0f, "the joints carried nothing while awake");

        s.RunSteps(30);
        Assert.Equal(0, s.World.VisitedFamiliesLastStep);
        Assert.Equal(lastAwake, Loads(joints));

        // A setting written to a sleeper: its family is visited, its load stays.
        joints[1, 0].projectionDistance = 0.2f;
        s.RunSteps(1);
        Assert.Equal(1, s.World.VisitedFamiliesLastStep);
        Assert.Equal(lastAwake, Loads(joints));

        // A push wakes its row: each box is a family, each joint of the row is measured again, the other row is left.
        bodies[0, 2].AddForce(new Vector3(0, 0, 2f), ForceMode.VelocityChange);
        s.RunSteps(1);
        Assert.Equal(Links, s.World.VisitedFamiliesLastStep);
        var loads = Loads(joints);
        for (int k = 0; k < Links - 1; k++)
        {
            Assert.NotEqual(lastAwake[0, k], loads[0, k]);
            Assert.Equal(lastAwake[1, k], loads[1, k]);
        }
    }

    private static (Rigidbody[,] Bodies, ConfigurableJoint[,] Joints) BuildRows(PhysicsScene s)
    {
        var bodies = new Rigidbody[Rows, Links];
        var joints = new ConfigurableJoint[Rows, Links - 1];
        s.Ground();
        for (int r = 0; r < Rows; r++)
            for (int k = 0; k < Links; k++)
            {
                var box = s.Box($"Box.{r}.{k}", new Vector3(k * 0.6f, 0.25f, r * 2f), new Vector3(0.5f, 0.5f, 0.5f), 1f);
                bodies[r, k] = box.GetComponent<Rigidbody>()!;
                if (k == 0) continue;
                var joint = joints[r, k - 1] = box.AddComponent<ConfigurableJoint>();
                joint.connectedBody = bodies[r, k - 1];
                joint.anchor = new Vector3(-0.3f, 0, 0);
                joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
                joint.breakForce = 1e6f;
            }
        return (bodies, joints);
    }

    private static float[,] Loads(ConfigurableJoint[,] joints)
    {
        var loads = new float[Rows, Links - 1];
        for (int r = 0; r < Rows; r++)
            for (int k = 0; k < Links - 1; k++) loads[r, k] = joints[r, k].CurrentForce;
        return loads;
    }

    private static bool AllAsleep(Rigidbody[,] bodies)
    {
        foreach (var body in bodies)
            if (!body.IsSleeping) return false;
        return true;
    }
}
