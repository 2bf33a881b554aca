/*
 * Builds six separate two-link chains, disturbs some of them by writing transforms, then checks
 * after a single step how far projection brought the links back and which joints it tested. The
 * constructor runs before each test, because xUnit makes a new instance per test, so the chains
 * have already swung for ten steps when a test begins. The test of locked rotation adds its own
 * box beside the chains and measures an angle instead of a distance.
 */
using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

/// <summary>Chains of two capsules hanging from the world by projected ball joints: the world holds the upper link, the upper link the lower.</summary>
public sealed class ProjectionTests : IDisposable
{
    private const int Chains = 6;
    private readonly PhysicsScene s = new();
    private readonly SceneObject[,] links = new SceneObject[Chains, 2];
    private readonly ConfigurableJoint[,] joints = new ConfigurableJoint[Chains, 2];

    public ProjectionTests()
    {
        for (int c = 0; c < Chains; c++)
        {
            Rigidbody? parent = null;
            for (int k = 0; k < 2; k++)
            {
                var link = links[c, k] = s.HangingCapsule($"Link.{c}.{k}", new Vector3(c * 1f, 3f - k * 0.5f, 0), 0.05f, 0.5f, 1f);
                var joint = joints[c, k] = link.AddComponent<ConfigurableJoint>();
                // The null parent of the first pass ties the upper link to the world; on the
                // second pass it is the upper link's body.
                joint.connectedBody = parent;
                joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
                joint.projectionMode = JointProjectionMode.PositionAndRotation;
                joint.projectionDistance = 0.05f;
                // The sideways force grows from 0.3 for chain 0 to 1.8 for chain 5, and only lower
                // links get the z part, so the chains do not all move alike.
                link.AddComponent<ConstantForce>().force = new Vector3(0.3f * (c + 1), 0, 0.2f * k);
                parent = link.GetComponent<Rigidbody>();
            }
        }
        s.RunSteps(10);
    }

    public void Dispose() => s.Dispose();

    [Fact]
    public void AProjectionChecksAgainTheLaterJointOfTheBodyItMovedAndPutsItsChildBack()
    {
        // Both links carried off together: the upper joint is apart, the lower one is not until the upper link is put back.
        var shift = new Vector3(1.5f, 0, 0);
        links[2, 0].Transform.Position += shift;
        links[2, 1].Transform.Position += shift;
        // One step has to be enough for both joints: the shift of 1.5 is far beyond the projection
        // distance of 0.05.
        s.RunSteps(1);
        for (int k = 0; k < 2; k++)
        {
            var joint = joints[2, k];
            Assert.InRange(Vector3.Distance(joint.WorldAnchor, joint.WorldConnectedAnchor), 0f, joint.projectionDistance + 0.01f);
        }
    }

    [Fact]
    public void AProjectionDoesNotTestTheJointsOfBodiesItDidNotMove()
    {
        var before = new int[Chains, 2];
        for (int c = 0; c < Chains; c++)
            for (int k = 0; k < 2; k++) before[c, k] = joints[c, k].ProjectionTests;
        links[0, 0].Transform.Position += new Vector3(0, 0, 1f);
        s.RunSteps(1);
        // Chain 0 is left out because its joints may be tested more than once. An untouched chain
        // must gain exactly one test per joint, so a second look at it fails here.
        for (int c = 1; c < Chains; c++)
            for (int k = 0; k < 2; k++)
                Assert.Equal(before[c, k] + 1, joints[c, k].ProjectionTests);
    }

    [Theory]
    // A limit of a half turn or more never turns the child back: no rotation is further off.
    [InlineData(10f, true)]
    [InlineData(180f, false)]
    [InlineData(270f, false)]
    public void ALockedRotationTurnedTooFarIsTurnedBackWithinTheAngle(float projectionAngle, bool turnedBack)
    {
        var box = s.Box("Box", new Vector3(-3f, 3f, 0), new Vector3(0.4f, 0.4f, 0.4f), 1f);
        var joint = box.AddComponent<ConfigurableJoint>();
        joint.anchor = new Vector3(0, 0.2f, 0);
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        joint.angularXMotion = joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Locked;
        joint.projectionMode = JointProjectionMode.PositionAndRotation;
        joint.projectionAngle = projectionAngle;
        s.RunSteps(2);
        // A turn of 120° is past the 10° limit but within 180° and 270°.
        box.Transform.Rotation = Rotations.AngleAxis(120f, Vector3.UnitY);
        s.RunSteps(1);
        float off = Rotations.Angle(Quaternion.Identity, box.Transform.Rotation);
        // The lower bound of 30° leaves room for the locked joint itself to turn the box some of
        // the way during the step, without projection.
        if (turnedBack) Assert.InRange(off, 0f, projectionAngle + 0.5f);
        else Assert.InRange(off, 30f, 180f);
    }
}
