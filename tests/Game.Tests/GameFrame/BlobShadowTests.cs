namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>Blob shadows under the moving bodies of level 1 in the real scene.</summary>
public sealed class BlobShadowTests : IDisposable
{
    private readonly GameSession game = new();

    public BlobShadowTests() => game.Host.RunFrames(3);

    public void Dispose() => game.Dispose();

    private HeadlessHost Host => game.Host;
    private BlobShadows Shadows => Data.level!.player!.SceneObject.GetComponent<LevelFeedback>()!.Shadows!;
    private Rigidbody Body(string path) => Data.level!.Transform.Find(path)!.SceneObject.GetComponent<Rigidbody>()!;

    [Fact]
    public void EveryMovingBodyAndNoStillOneHasADiscOnTheGroundRightBelowIt()
    {
        var bodies = Data.level!.SceneObject.GetComponentsInChildren<Rigidbody>();
        Assert.Equal(bodies.Count(b => !b.isKinematic), Shadows.Count);
        foreach (var body in bodies)
            Assert.Equal(!body.isKinematic, Shadows.DiscOf(body) is not null);

        var groundTop = Data.level.Transform.Find("Ground")!.SceneObject.GetComponent<BoxCollider>()!.Bounds.Max.Y;
        foreach (var name in new[] { "Crate", "Ball" })
        {
            var body = Body(name);
            var disc = Shadows.DiscOf(body)!;
            Assert.True(disc.SceneObject.ActiveInHierarchy, name);
            var at = disc.Transform.Position;
            Assert.Equal(groundTop + 0.01f, at.Y, 2);
            Assert.Equal(body.Transform.Position.X, at.X, 1);
            Assert.Equal(body.Transform.Position.Z, at.Z, 1);
            Assert.InRange(disc.color.A, 0.8f * BlobShadows.Darkness, BlobShadows.Darkness);
        }
    }

    [Fact]
    public void ARaisedBodysShadowGrowsFainterAndWiderAndGoesOutOfReach()
    {
        var crate = Body("Crate");
        crate.isKinematic = true;
        var disc = Shadows.DiscOf(crate)!;
        float alpha = disc.color.A, width = disc.Transform.LocalScale.X;

        crate.Transform.Position += new Vector3(0f, 2f, 0f);
        Host.RunFrame();
        Assert.True(disc.color.A < 0.7f * alpha, $"alpha {alpha} then {disc.color.A}");
        Assert.True(disc.Transform.LocalScale.X > width);

        crate.Transform.Position += new Vector3(0f, BlobShadows.FadeHeight, 0f);
        Host.RunFrame();
        Assert.False(disc.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ABodyDestroyedMidLevelLosesItsShadowWithoutAnError()
    {
        var ball = Body("Ball");
        var disc = Shadows.DiscOf(ball)!;
        Host.Engine.Destroy(ball.SceneObject);
        Host.RunFrames(2);
        Assert.False(disc.SceneObject.ActiveSelf);
        Assert.Empty(game.Errors());
    }
}
