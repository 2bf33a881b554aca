/*
 * Checks the transform hierarchy: how world values follow from local ones, how reparenting treats
 * the pose, and how children are found and ordered. The tests use detached objects and need no
 * engine, since transforms work outside a scene. Pair gives a parent and child with default poses,
 * and Near compares vectors by distance, because the results pass through floating-point rotation.
 */
namespace Ragdrag.Platform.Tests.SceneGraph;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static (Transform Parent, Transform Child) Pair()
    {
        var parent = new SceneObject("P").Transform;
        var child = new SceneObject("C").Transform;
        child.SetParent(parent, worldPositionStays: false);
        return (parent, child);
    }

    [Fact]
    public void WorldValuesComposeParentScaleRotationAndPosition()
    {
        var (parent, child) = Pair();
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalRotation = Rotations.FromEuler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(0, 0, 1);

        // Scale comes first, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), turns
        // to (2, 0, 0), and adding (1, 2, 3) gives (3, 2, 3).
        Near(new Vector3(3, 2, 3), child.Position); // +z turned to +x, doubled
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        // The local value is what is stored; reading the world values must not change it.
        Near(new Vector3(0, 0, 1), child.LocalPosition);
    }

    [Fact]
    public void SettingTheWorldPositionUnderATransformedParentWritesTheMatchingLocalPosition()
    {
        var (parent, child) = Pair();
        parent.LocalPosition = new Vector3(5, 0, 0);
        parent.LocalRotation = Rotations.FromEuler(0, 0, 45);
        // Unequal scale combined with rotation makes the order of the inverse matter: subtract the
        // parent's position, which gives (-4, 2, 3), undo the rotation, then divide by the scale.
        parent.LocalScale = new Vector3(2, 1, 1);
        child.Position = new Vector3(1, 2, 3);
        Near(new Vector3(1, 2, 3), child.Position);

        child.Rotation = Rotations.FromEuler(10, 20, 30);
        // Compares by angle because a quaternion and its negative stand for the same rotation.
        Assert.True(Rotations.Angle(Rotations.FromEuler(10, 20, 30), child.Rotation) < 0.01f);
    }

    [Fact]
    public void MovingAParentMovesCachedChildWorldValues()
    {
        var (parent, child) = Pair();
        child.LocalPosition = Vector3.UnitX;
        // This read comes before the parent moves, so a cached world position has the chance to go
        // stale; without it the check below would prove less.
        Near(Vector3.UnitX, child.Position);
        parent.Position = new Vector3(0, 10, 0);
        Near(new Vector3(1, 10, 0), child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsTheWorldOrTheLocalPose(bool worldPositionStays)
    {
        var a = new SceneObject("A").Transform;
        a.Position = new Vector3(10, 0, 0);
        var b = new SceneObject("B").Transform;
        b.Position = new Vector3(1, 1, 1);
        b.SetParent(a, worldPositionStays);
        // Keeping the world pose leaves (1, 1, 1). Keeping the local pose adds the parent's 10 on
        // x and gives (11, 1, 1).
        Near(worldPositionStays ? new Vector3(1, 1, 1) : new Vector3(11, 1, 1), b.Position);
    }

    [Fact]
    public void ParentingUnderItsOwnDescendantIsRefused()
    {
        var (parent, child) = Pair();
        // Accepting this would close the hierarchy into a loop with no root.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Theory]
    [InlineData("A", "A")]
    [InlineData("A/B/C", "C")]
    [InlineData("A/X", null)]
    [InlineData("B", null)]      // only direct children at each step
    [InlineData("", null)]
    public void FindWalksDirectChildrenByName(string path, string? expected)
    {
        // Builds the chain root/A/B/C. "A/X" fails at its second step and "B" at its first, and a
        // miss gives null instead of an exception.
        var root = new SceneObject("root").Transform;
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        var c = new SceneObject("C").Transform;
        a.SetParent(root);
        b.SetParent(a);
        c.SetParent(b);
        Assert.Equal(expected, root.Find(path)?.SceneObject.Name);
    }

    [Fact]
    public void SiblingOrderCanBeChanged()
    {
        var root = new SceneObject("root").Transform;
        // ToList is needed: without it, each pass over the query would create new transforms, and
        // the ones parented below would not be the ones checked.
        var kids = Enumerable.Range(0, 3).Select(i => new SceneObject("k" + i).Transform).ToList();
        foreach (var k in kids) k.SetParent(root);
        kids[2].SetAsFirstSibling();
        Assert.Equal("k2", root.GetChild(0).SceneObject.Name);
        Assert.Equal(0, kids[2].SiblingIndex);
        // Moving k2 to the front shifts the others, so the order becomes k2, k0, k1.
        Assert.Equal(2, kids[1].SiblingIndex);
        Assert.Equal("root/k0", kids[0].SceneObject.Path);
    }
}
