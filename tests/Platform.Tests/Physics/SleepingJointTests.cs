/*
 * Lets three rows of jointed boxes fall asleep, then uses the joints' ProjectionTests counters and
 * the world's count of awake families to see what a step still works on. The constructor does the
 * settling and fails if a row stays awake, so each test starts from sleeping rows. The tests then
 * either leave the rows alone or touch one box or joint in row 0 and compare it with the rest.
 */
using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

/// <summary>Rows of three boxes on the ground, linked by projected joints; each row is its own island and falls asleep.</summary>
public sealed class SleepingJointTests : IDisposable
{
    private const int Rows = 3, Links = 3;
    private readonly PhysicsScene s = new();
    private readonly SceneObject[,] boxes = new SceneObject[Rows, Links];
    /// <summary>
    /// One fewer joint than boxes per row: joints[r, k] sits on box k + 1 and connects it to box k.
    /// </summary>
    private readonly ConfigurableJoint[,] joints = new ConfigurableJoint[Rows, Links - 1];

    public SleepingJointTests()
    {
        s.Ground();
        for (int r = 0; r < Rows; r++)
            for (int k = 0; k < Links; k++)
            {
                var box = boxes[r, k] = s.Box($"Box.{r}.{k}", new Vector3(k * 0.6f, 0.25f, r * 2f), new Vector3(0.5f, 0.5f, 0.5f), 1f);
                if (k == 0) continue;
                var joint = joints[r, k - 1] = box.AddComponent<ConfigurableJoint>();
                joint.connectedBody = boxes[r, k - 1].GetComponent<Rigidbody>();
                // Boxes stand 0.6 apart, so 0.3 to the left is the midpoint of the 0.1 gap between
                // two of them.
                joint.anchor = new Vector3(-0.3f, 0, 0);
                joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
                joint.projectionMode = JointProjectionMode.PositionAndRotation;
                joint.projectionDistance = 0.05f;
            }
        // Checks every half second and gives up after ten simulated seconds.
        for (int i = 0; i < 20 && !AllAsleep(); i++) s.RunSeconds(0.5f);
        Assert.True(AllAsleep(), "the rows never fell asleep");
        // Guards the tests below: a counter that never moves would let "not tested again" pass
        // without proving anything.
        Assert.True(Tests() > 0, "the joints were never tested while awake");
    }

    public void Dispose() => s.Dispose();

    [Fact]
    public void SleepingJointsAreNotTestedAgain()
    {
        int before = Tests();
        s.RunSteps(30);
        Assert.True(AllAsleep());
        Assert.Equal(before, Tests());
    }

    [Fact]
    public void SleepingRowsAreNotWrittenBackAndAWokenRowIs()
    {
        s.RunSteps(2);
        Assert.Equal(0, s.World.AwakeFamiliesLastStep);
        // Taken from row 1, which is not pushed, and later compared exactly: even a tiny change
        // from a write-back would fail.
        var resting = boxes[1, 1].Transform.Position;

        boxes[0, 2].GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 0, 2f), ForceMode.VelocityChange);
        s.RunSteps(1);
        // Each box is a family of its own, and the push wakes its whole row.
        Assert.Equal(Links, s.World.AwakeFamiliesLastStep);
        Assert.True(boxes[0, 2].Transform.Position.Z > 0.01f, "the pushed box was not written");
        Assert.Equal(resting, boxes[1, 1].Transform.Position);
    }

    public static TheoryData<string> Touches => new() { "child moved", "connected body moved", "distance set", "pushed" };

    [Theory]
    [MemberData(nameof(Touches))]
    public void ATouchedSleeperIsTestedAgainAndTheOthersAreNot(string touch)
    {
        var joint = joints[0, 1];
        // The neighbour joints[0, 0] shares box 1 with the touched joint and may be tested as
        // well, so it is left out of both sums. What remains is rows 1 and 2.
        int touchedBefore = joint.ProjectionTests, othersBefore = Tests() - touchedBefore - joints[0, 0].ProjectionTests;
        switch (touch)
        {
            case "child moved": boxes[0, 2].Transform.Position += new Vector3(0.3f, 0, 0); break;
            case "connected body moved": boxes[0, 1].Transform.Position += new Vector3(0, 0, 0.3f); break;
            // The new distance differs only slightly from 0.05 and moves nothing; writing the
            // setting must be enough to have the joint tested.
            case "distance set": joint.projectionDistance = 0.04f; break;
            case "pushed": boxes[0, 2].GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 0, 2f), ForceMode.VelocityChange); break;
        }
        s.RunSteps(1);
        Assert.True(joint.ProjectionTests > touchedBefore, $"{touch}: the touched joint kept its old answer");
        // Exact equality: a single extra test in either of the other rows fails here.
        Assert.Equal(othersBefore, Tests() - joint.ProjectionTests - joints[0, 0].ProjectionTests);
    }

    [Fact]
    public void AChildMovedApartWhileAsleepIsProjectedBack()
    {
        var child = boxes[0, 2].Transform;
        // The joint opens by 0.3, six times its projection distance, by a transform write alone;
        // no force is applied to wake the row.
        child.Position += new Vector3(0.3f, 0, 0);
        s.RunSteps(2);
        var joint = joints[0, 1];
        Assert.InRange(Vector3.Distance(joint.WorldAnchor, joint.WorldConnectedAnchor), 0f, joint.projectionDistance + 0.01f);
    }

    private bool AllAsleep()
    {
        foreach (var box in boxes)
            if (!box.GetComponent<Rigidbody>()!.IsSleeping) return false;
        return true;
    }

    /// <summary>
    /// Sums the counters of all six joints; callers compare sums from before and after a step, not
    /// the absolute value.
    /// </summary>
    private int Tests()
    {
        int sum = 0;
        foreach (var joint in joints) sum += joint.ProjectionTests;
        return sum;
    }
}
