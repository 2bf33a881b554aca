/*
 * Casts rays at a row of fixed boxes and compares the names, order, distances and normals of the
 * hits. The constructor builds the row anew for each test, and most tests query without stepping,
 * so they also rely on queries picking up pending changes to colliders and transforms. Further
 * cases vary the range, layer mask and trigger handling, start a ray inside a box, and hit a
 * collider that belongs to a parent's body.
 */
using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

using Physics = Ragdrag.Platform.Physics.Physics;

/// <summary>Three unit boxes at x = 2, 5 and 8, and rays along +x from (0, 0.1, 0).</summary>
public sealed class RaycastTests : IDisposable
{
    private static readonly Ray AlongX = new(new Vector3(0, 0.1f, 0), Vector3.UnitX);
    private readonly PhysicsScene s = new();
    private readonly SceneObject near, middle, far;

    public RaycastTests()
    {
        // No mass is passed, so these are colliders without a Rigidbody, and hits on them report
        // null for it.
        near = s.Box("Near", new Vector3(2, 0, 0), Vector3.One);
        middle = s.Box("Middle", new Vector3(5, 0, 0), Vector3.One);
        far = s.Box("Far", new Vector3(8, 0, 0), Vector3.One);
    }

    public void Dispose() => s.Dispose();

    [Fact]
    public void ARayThroughThreeBoxesReturnsThreeHitsNearestFirst()
    {
        // No step has run yet: the query brings the new colliders into the world itself.
        var hits = Physics.RaycastAll(AlongX);

        Assert.Equal(new[] { "Near", "Middle", "Far" }, hits.Select(h => h.Collider.Name));
        // The ray enters each box at its near face, half a unit before the centre: 2 - 0.5 = 1.5,
        // then 4.5 and 7.5.
        Assert.Equal(new[] { 1.5f, 4.5f, 7.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.All(hits, h => Assert.True(Vector3.Distance(h.Normal, -Vector3.UnitX) < 1e-4f, $"normal {h.Normal}"));
        Assert.True(Vector3.Distance(hits[1].Point, new Vector3(4.5f, 0.1f, 0)) < 1e-4f);
        Assert.Null(hits[0].Rigidbody);
        Assert.True(Physics.Raycast(AlongX, out var nearest));
        Assert.Equal("Near", nearest.Collider.Name);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the cases name a change here and the test applies
    /// it in a switch.
    /// </summary>
    public enum Change { None, MiddleIgnoresRays, MiddleOnLayer9, MiddleIsTrigger }

    /// <summary>
    /// The near faces lie at 1.5, 4.5 and 7.5, so a range of 4.6 takes in two boxes and 1.4 none.
    /// The mask 1 &lt;&lt; 9 admits layer 9 alone, which leaves out the two boxes still on their
    /// first layer.
    /// </summary>
    [Theory]
    [InlineData(Change.None, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Near,Middle,Far")]
    [InlineData(Change.None, 4.6f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Near,Middle")]
    [InlineData(Change.None, 1.4f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "")]
    [InlineData(Change.MiddleIgnoresRays, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Near,Far")]
    [InlineData(Change.MiddleIgnoresRays, float.PositiveInfinity, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "Near,Middle,Far")]
    [InlineData(Change.MiddleOnLayer9, float.PositiveInfinity, 1 << 9, QueryTriggerInteraction.UseGlobal, "Middle")]
    [InlineData(Change.MiddleIsTrigger, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Near,Middle,Far")]
    [InlineData(Change.MiddleIsTrigger, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "Near,Far")]
    public void MasksDistancesAndTriggersChooseTheHits(Change change, float maxDistance, int mask, QueryTriggerInteraction triggers, string expected)
    {
        // The change is made after the boxes exist and no step follows, so the query itself has to
        // see it.
        switch (change)
        {
            case Change.MiddleIgnoresRays: middle.Layer = Layers.IgnoreRaycast; break;
            case Change.MiddleOnLayer9: middle.Layer = 9; break;
            case Change.MiddleIsTrigger: middle.GetComponent<BoxCollider>()!.isTrigger = true; break;
        }
        var hits = new List<RaycastHit>();
        Physics.RaycastAll(AlongX, hits, maxDistance, mask, triggers);
        // No hits join to an empty string, which is what the 1.4 case expects.
        Assert.Equal(expected, string.Join(",", hits.Select(h => h.Collider.Name)));
    }

    [Fact]
    public void TheGlobalTriggerSettingAppliesWhenAQueryDoesNotSay()
    {
        middle.GetComponent<BoxCollider>()!.isTrigger = true;
        Physics.QueriesHitTriggers = false;
        // The first query leaves the trigger choice to the global setting and loses the middle
        // box; the second asks for triggers itself and overrides it.
        Assert.Equal(2, Physics.RaycastAll(AlongX).Length);
        Assert.Equal(3, Physics.RaycastAll(AlongX, triggers: QueryTriggerInteraction.Collide).Length);
    }

    [Fact]
    public void ARayStartingInsideABoxDoesNotHitIt()
    {
        // Starts at the centre of the near box, which must be missing from the hits.
        var hits = Physics.RaycastAll(new Ray(new Vector3(2, 0, 0), Vector3.UnitX));
        Assert.Equal(new[] { "Middle", "Far" }, hits.Select(h => h.Collider.Name));
    }

    [Fact]
    public void AHitOnAChildColliderNamesTheBodyAndFollowsAMovedTransform()
    {
        var body = s.Object("Body", new Vector3(0, 5, 0));
        body.AddComponent<Rigidbody>().useGravity = false;
        // The position is in world space, so the sphere sits 3 units along z from its parent and
        // has no body of its own.
        var part = s.Object("Part", new Vector3(0, 5, 3), body.Transform);
        part.AddComponent<SphereCollider>().radius = 0.5f;
        s.RunSteps(1);

        var up = new Ray(new Vector3(0, 5, -5), Vector3.UnitZ);
        Assert.True(Physics.Raycast(up, out var hit));
        Assert.Equal("Part", hit.Collider.Name);
        Assert.Same(body.GetComponent<Rigidbody>(), hit.Rigidbody);
        // From z = -5 to the front of the sphere at 3 - 0.5 = 2.5 is 7.5.
        Assert.InRange(hit.Distance, 7.49f, 7.51f);

        body.Transform.Position = new Vector3(10, 5, 0);
        // Only the parent was moved and no step has run. The old ray must miss and the one at x =
        // 10 must hit, so the query has to carry the move down to the child's collider.
        Assert.False(Physics.Raycast(up, out _));
        Assert.True(Physics.Raycast(new Ray(new Vector3(10, 5, -5), Vector3.UnitZ), out hit));
        Assert.Equal("Part", hit.Collider.Name);
    }
}
