/*
 * Checks which bodies of level 1 get a blob shadow and how its place, size and opacity follow
 * them. xUnit builds a new instance for each test, so each starts from a fresh session that has
 * run three frames and is disposed afterwards. Tests find a Rigidbody by its path, ask Shadows.Of
 * for its blob, then move the body, run frames and ask again, since the returned value is a
 * snapshot.
 */
namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>Blob shadows under the moving bodies of level 1 in the real scene.</summary>
public sealed class BlobShadowTests : IDisposable
{
    private readonly GameSession game = new();

    /// <summary>
    /// The properties below assume a loaded level with its feedback in place, so frames have to run
    /// before a test uses them.
    /// </summary>
    public BlobShadowTests() => game.Host.RunFrames(3);

    public void Dispose() => game.Dispose();

    private HeadlessHost Host => game.Host;
    private BlobShadows Shadows => Data.level!.player!.SceneObject.GetComponent<LevelFeedback>()!.Shadows!;
    private Rigidbody Body(string path) => Data.level!.Transform.Find(path)!.SceneObject.GetComponent<Rigidbody>()!;

    [Fact]
    public void AllDiscsAreOneDrawOfOneMeshWhoseCentresSitUnderTheirBodies()
    {
        var mesh = Shadows.Renderer.SceneObject.GetComponent<MeshFilter>()!.mesh!;
        // A single renderer with this material means all blobs share one draw, however many bodies
        // there are.
        Assert.Equal(1, Data.level!.SceneObject.GetComponentsInChildren<MeshRenderer>().Count(r => r.sharedMaterial?.name == "BlobShadow"));
        var crate = Shadows.Of(Body("Crate"))!.Value;
        // Mesh positions are local to the renderer, so they are moved to world space before the
        // comparison; one vertex must lie within 1 mm of the crate's shadow centre.
        Assert.Contains(mesh.Positions.ToArray(), p => Vector3.Distance(Shadows.Renderer.Transform.TransformPoint(p), crate.Centre) < 1e-3f);
    }

    [Fact]
    public void EveryMovingBodyAndNoStillOneHasADiscOnTheGroundRightBelowIt()
    {
        var bodies = Data.level!.SceneObject.GetComponentsInChildren<Rigidbody>();
        // Count is by body, not by blob: each ragdoll part counts although the parts share one
        // blob.
        Assert.Equal(bodies.Count(b => !b.isKinematic), Shadows.Count);
        foreach (var body in bodies)
            Assert.Equal(!body.isKinematic, Shadows.Of(body) is not null);

        var groundTop = Data.level.Transform.Find("Ground")!.SceneObject.GetComponent<BoxCollider>()!.Bounds.Max.Y;
        foreach (var name in new[] { "Crate", "Ball" })
        {
            var body = Body(name);
            var shadow = Shadows.Of(body)!.Value;
            Assert.True(shadow.Visible, name);
            var at = shadow.Centre;
            Assert.Equal(groundTop + 0.01f, at.Y, 2);
            Assert.Equal(body.Transform.Position.X, at.X, 1);
            Assert.Equal(body.Transform.Position.Z, at.Z, 1);
            Assert.InRange(shadow.Opacity, 0.8f * BlobShadows.Darkness, BlobShadows.Darkness);
        }
    }

    [Fact]
    public void ARagdollCastsOneBlobForAllItsPartsThatStaysUnderHimWhenHeFalls()
    {
        var ragdoll = Data.level!.player!.ragdolls[0];
        var parts = ragdoll.joints.Select(j => j.rigidbody!).ToArray();
        Assert.Equal(3, Shadows.GroupCount); // the ragdoll, the crate and the ball
        var standing = Shadows.Of(parts[0])!.Value;
        // The parts give equal values, so whichever part is asked, the answer is the one shared
        // blob.
        Assert.All(parts, p => Assert.Equal(standing, Shadows.Of(p)));
        Assert.True(standing.Visible && standing.Size < 0.9f, $"standing: {standing.Size} m across");

        game.PressKey(Key.B);
        Host.RunFrames(55);
        var lying = Shadows.Of(parts[0])!.Value;
        Assert.True(lying.Visible, "lying");
        Assert.InRange(lying.Opacity, 0.8f * BlobShadows.Darkness, BlobShadows.Darkness);
        // Despite the names, these are the ends of the body along world X, not heights; their
        // difference is the length the blob must cover.
        var lowest = parts.Min(p => p.SceneObject.GetComponent<Collider>()!.Bounds.Min.X);
        var highest = parts.Max(p => p.SceneObject.GetComponent<Collider>()!.Bounds.Max.X);
        Assert.InRange(lying.Centre.X, lowest, highest);
        Assert.True(lying.Size >= highest - lowest, $"the blob ({lying.Size} m) spans the body ({highest - lowest} m)");
    }

    [Fact]
    public void ARaisedBodysShadowGrowsFainterAndWiderAndGoesOutOfReach()
    {
        var crate = Body("Crate");
        // Kinematic keeps gravity from pulling the crate down after it is raised. Its shadow, set
        // up while it was still a moving body, stays.
        crate.isKinematic = true;
        var low = Shadows.Of(crate)!.Value;

        crate.Transform.Position += new Vector3(0f, 2f, 0f);
        Host.RunFrame();
        var high = Shadows.Of(crate)!.Value;
        Assert.True(high.Opacity < 0.7f * low.Opacity, $"opacity {low.Opacity} then {high.Opacity}");
        Assert.True(high.Size > low.Size);

        // Added to the 2 m already gained, this puts the crate beyond FadeHeight above the ground,
        // where the shadow is no longer visible.
        crate.Transform.Position += new Vector3(0f, BlobShadows.FadeHeight, 0f);
        Host.RunFrame();
        Assert.False(Shadows.Of(crate)!.Value.Visible);
    }

    [Fact]
    public void ABodyDestroyedMidLevelLosesItsShadowWithoutAnError()
    {
        var ball = Body("Ball");
        Assert.True(Shadows.Of(ball)!.Value.Visible);
        Host.Engine.Destroy(ball.SceneObject);
        Host.RunFrames(2);
        // The destroyed body still has an entry, so Of gives a value with Visible false rather
        // than null.
        Assert.False(Shadows.Of(ball)!.Value.Visible);
        Assert.Empty(game.Errors());
    }
}
