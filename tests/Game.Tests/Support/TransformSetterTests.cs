/*
 * Checks the transform setters and their SceneObject counterparts for position, scale and
 * rotation, in world and local form. A table runs each listed setter on one fixed parent and child
 * and compares the child's local position and scale afterwards. Separate tests cover what the
 * table's moved but unturned parent cannot show: world setters under a turned or scaled parent,
 * single-angle setters, and look rotation. Rotations and rounded vectors go through the tolerant
 * helpers at the end.
 */
namespace Ragdrag.Game.Tests.Support;

public class TransformSetterTests
{
    /// <summary>
    /// A setter that mixed up world and local would miss by hundreds: world x = 7 under this parent
    /// is local 7 - 100 = -93.
    /// </summary>
    private static readonly Vector3 ParentOffset = new(100f, 200f, 300f);
    private static readonly Vector3 StartLocal = new(1f, 2f, 3f);
    private static readonly Vector3 StartScale = new(4f, 5f, 6f);
    /// <summary>
    /// The three components differ from one another and from the start values, so a swapped or
    /// untouched axis shows up.
    /// </summary>
    private static readonly Vector3 V = new(7f, 8f, 9f);

    /// <summary>
    /// Each setter on an object at local (1, 2, 3), scale (4, 5, 6), under a parent moved by
    /// (100, 200, 300), so world forms and local forms give different local results.
    /// </summary>
    public static TheoryData<string, Action<Transform>, Vector3, Vector3> Setters => new()
    {
        { "SetPos(v)", t => t.SetPos(V), V - ParentOffset, StartScale },
        { "SetPos(x,y,z)", t => t.SetPos(7, 8, 9), V - ParentOffset, StartScale },
        { "ResetPos", t => t.ResetPos(), -ParentOffset, StartScale },
        { "SetPosX(v)", t => t.SetPosX(V), new(-93, 2, 3), StartScale },
        { "SetPosY(s)", t => t.SetPosY(8), new(1, -192, 3), StartScale },
        { "SetPosZ(v)", t => t.SetPosZ(V), new(1, 2, -291), StartScale },
        { "SetPosXY(v)", t => t.SetPosXY(V), new(-93, -192, 3), StartScale },
        { "SetPosXZ(x,z)", t => t.SetPosXZ(7, 9), new(-93, 2, -291), StartScale },
        { "SetPosYZ(v)", t => t.SetPosYZ(V), new(1, -192, -291), StartScale },
        { "AddPos(v)", t => t.AddPos(V), StartLocal + V, StartScale },
        { "AddPos(x,y,z)", t => t.AddPos(1, 1, 1), new(2, 3, 4), StartScale },
        { "AddPosX(v)", t => t.AddPosX(V), new(8, 2, 3), StartScale },
        { "AddPosZ(s)", t => t.AddPosZ(1), new(1, 2, 4), StartScale },
        { "AddPosXY(v)", t => t.AddPosXY(V), new(8, 10, 3), StartScale },
        { "AddPosXY(x,y)", t => t.AddPosXY(1, 1), new(2, 3, 3), StartScale },
        { "ResetLPos", t => t.ResetLPos(), Vector3.Zero, StartScale },
        { "SetLPos(v)", t => t.SetLPos(V), V, StartScale },
        { "SetLPosX(v)", t => t.SetLPosX(V), new(7, 2, 3), StartScale },
        { "SetLPosZ(s)", t => t.SetLPosZ(9), new(1, 2, 9), StartScale },
        { "SetLPosXZ(v)", t => t.SetLPosXZ(V), new(7, 2, 9), StartScale },
        { "SetLPosYZ(y,z)", t => t.SetLPosYZ(8, 9), new(1, 8, 9), StartScale },
        { "AddLPos(x,y,z)", t => t.AddLPos(1, 1, 1), new(2, 3, 4), StartScale },
        { "AddLPosY(s)", t => t.AddLPosY(1), new(1, 3, 3), StartScale },
        { "AddLPosXY(x,y)", t => t.AddLPosXY(1, 1), new(2, 3, 3), StartScale },
        { "ResetLScale", t => t.ResetLScale(), StartLocal, Vector3.One },
        { "SetLScale(s)", t => t.SetLScale(2), StartLocal, new(2, 2, 2) },
        { "SetLScale(v)", t => t.SetLScale(V), StartLocal, V },
        { "SetLScale(x,y,z)", t => t.SetLScale(7, 8, 9), StartLocal, V },
        { "SetLScaleY(s)", t => t.SetLScaleY(8), StartLocal, new(4, 8, 6) },
        { "SetLScaleXY(s)", t => t.SetLScaleXY(2), StartLocal, new(2, 2, 6) },
        { "SetLScaleXY(x,y)", t => t.SetLScaleXY(2, 3), StartLocal, new(2, 3, 6) },
        { "SetPositionXZ", t => t.SceneObject.SetPositionXZ(7, 9), new(-93, 2, -291), StartScale },
        { "AddPosition(v)", t => t.SceneObject.AddPosition(V), StartLocal + V, StartScale },
        { "AddPositionXY", t => t.SceneObject.AddPositionXY(1, 1), new(2, 3, 3), StartScale },
        { "ResetPosition", t => t.SceneObject.ResetPosition(), -ParentOffset, StartScale },
        { "SetLocalPositionY", t => t.SceneObject.SetLocalPositionY(8), new(1, 8, 3), StartScale },
        { "AddLocalPositionXY", t => t.SceneObject.AddLocalPositionXY(1, 1), new(2, 3, 3), StartScale },
        { "ResetLocalPosition", t => t.SceneObject.ResetLocalPosition(), Vector3.Zero, StartScale },
        { "SetLocalScale(s)", t => t.SceneObject.SetLocalScale(2), StartLocal, new(2, 2, 2) },
        { "SetLocalScaleXY(s)", t => t.SceneObject.SetLocalScaleXY(2), StartLocal, new(2, 2, 6) },
        { "SetLocalScaleZ", t => t.SceneObject.SetLocalScaleZ(9), StartLocal, new(4, 5, 9) },
        { "ResetLocalScale", t => t.SceneObject.ResetLocalScale(), StartLocal, Vector3.One },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void SettersChangeOnlyTheComponentsTheyName(string name, Action<Transform> setter, Vector3 expectedLocal, Vector3 expectedScale)
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = ParentOffset;
        var obj = new SceneObject(name);
        // With worldPositionStays false the child keeps its local values; the start values are
        // then written as local ones, under the parent.
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = StartLocal;
        obj.Transform.LocalScale = StartScale;

        setter(obj.Transform);

        // Position and scale are both checked for every row, so a position setter that disturbs
        // the scale fails as well, and the other way round.
        Assert.Equal(expectedLocal, obj.Transform.LocalPosition);
        Assert.Equal(expectedScale, obj.Transform.LocalScale);
        Assert.Equal(expectedLocal, obj.GetLocalPosition());
        // Plain addition gives the world position only because this parent has no turn or scale.
        Assert.Equal(expectedLocal + ParentOffset, obj.GetPosition());
        Assert.Equal(expectedScale, obj.GetLocalScale());
    }

    /// <summary>
    /// Turn and scale are tried apart and then together, so a failing row tells which of the two a
    /// setter mishandles. The first row, with neither, is the baseline.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Parents => new()
    {
        { Vector3.Zero, Vector3.One },
        { new(30, 45, 60), Vector3.One },
        { Vector3.Zero, new(2f, 0.5f, 3f) },
        { new(30, 45, 60), new(2f, 0.5f, 3f) },
    };

    /// <summary>
    /// Under a turned parent, a change in world z alone usually changes several local components. A
    /// setter that wrote just the local z would drag world x and y along, which the before and
    /// after positions reveal.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parents))]
    public void SetPosZKeepsTheWorldXAndYUnderATurnedOrScaledParent(Vector3 parentEuler, Vector3 parentScale)
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalEulerAngles = parentEuler;
        parent.Transform.LocalScale = parentScale;
        var obj = new SceneObject("Obj");
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = new Vector3(0.3f, -0.7f, 1.1f);
        var before = obj.Transform.Position;

        obj.Transform.SetPosZ(5f);
        var after = obj.Transform.Position;
        // The tolerance allows for float rounding on the way from world to local space and back.
        Assert.Equal(before.X, after.X, 1e-4f);
        Assert.Equal(before.Y, after.Y, 1e-4f);
        Assert.Equal(5f, after.Z, 1e-4f);

        // The z of 5 is left over from the step before, so this also checks that the XY setter
        // keeps the world z.
        obj.SetPositionXY(-2f, 4f);
        after = obj.Transform.Position;
        Assert.Equal(new Vector3(-2f, 4f, 5f), after, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void SingleAngleSettersStartFromTheDecompositionOfTheCurrentRotation()
    {
        var obj = new SceneObject("Obj");
        // The -90 reads back as 270, so the x setter below starts from (0, 0, 270) and should end
        // at (10, 0, 270).
        obj.Transform.SetRot(0f, 0f, -90f);
        obj.Transform.SetRotX(10f);
        AssertSameRotation(Rotations.FromEuler(10f, 0f, 270f), obj.Transform.Rotation);
        Assert.Equal(new Vector3(10f, 0f, 270f), obj.Transform.EulerAngles, new Vector3Comparer(1e-3f));

        // (180, 0, 0) decomposes as (0, 180, 180): the x setter keeps that y and z, not the zeros written.
        obj.SetRotationEuler(180f, 0f, 0f);
        obj.SetRotationEulerX(10f);
        AssertSameRotation(Rotations.FromEuler(10f, 180f, 180f), obj.Transform.Rotation);
        // Rules out the other plausible result, a setter that reuses the zeros written earlier.
        // The check above would mean little if the two rotations were the same.
        Assert.True(Rotations.Angle(Rotations.FromEuler(10f, 0f, 0f), obj.Transform.Rotation) > 1f);
    }

    [Fact]
    public void LocalRotationSettersLeaveTheParentsTurnOutOfTheirAngles()
    {
        var parent = new SceneObject("Parent");
        // The parent's quarter turn would leak into the angles below if a local setter read or
        // wrote the world rotation.
        parent.Transform.LocalRotation = Rotations.FromEuler(0f, 90f, 0f);
        var obj = new SceneObject("Obj");
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);

        obj.Transform.SetLRot(20f, 0f, 0f);
        obj.Transform.SetLRotZ(30f);
        AssertSameRotation(Rotations.FromEuler(20f, 0f, 30f), obj.Transform.LocalRotation);
        // The world rotation is the parent's times the local one, in that order; quaternion
        // products do not commute.
        AssertSameRotation(parent.Transform.Rotation * Rotations.FromEuler(20f, 0f, 30f), obj.Transform.Rotation);

        // Only y changes; the x of 20 and z of 30 from the earlier calls must survive the
        // decomposition and rebuild.
        obj.SetLocalRotationEulerY(15f);
        AssertSameRotation(Rotations.FromEuler(20f, 15f, 30f), obj.GetLocalRotation());

        // From here the world rotation is set, so the local one has to take up the parent's turn,
        // and y then goes from 0 to 90 in world angles.
        obj.Transform.SetRot(Rotations.FromEuler(0f, 0f, 45f));
        AssertSameRotation(Rotations.FromEuler(0f, 0f, 45f), obj.GetRotation());
        obj.Transform.SetRotY(90f);
        AssertSameRotation(Rotations.FromEuler(0f, 90f, 45f), obj.GetRotation());

        // Resetting the world rotation leaves the local one as the inverse of the parent's turn,
        // which gives the local reset after it something to clear.
        obj.Transform.ResetRot();
        AssertSameRotation(Quaternion.Identity, obj.Transform.Rotation);
        obj.ResetLocalRotation();
        AssertSameRotation(Quaternion.Identity, obj.Transform.LocalRotation);
    }

    [Fact]
    public void LookRotationFacesTheGivenDirectionWithWorldUp()
    {
        var obj = new SceneObject("Obj");
        // Not of unit length, so the expected Forward is normalised. It lies in the horizontal
        // plane, which is why Up can equal world up exactly; a tilted direction would tilt Up too.
        var forward = new Vector3(1f, 0f, 1f);
        obj.SetLookRotation(forward);
        Assert.Equal(Vector3.Normalize(forward), obj.Transform.Forward, new Vector3Comparer(1e-5f));
        Assert.Equal(Vector3.UnitY, obj.Transform.Up, new Vector3Comparer(1e-5f));
    }

    /// <summary>
    /// Compares by the angle between the two, since a quaternion and its negation are the same
    /// rotation and a component comparison would call them different.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
        => Assert.True(Rotations.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a hash built
        /// from the components could differ between them.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
