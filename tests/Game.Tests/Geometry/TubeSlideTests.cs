using Ragdrag.Platform.Content;

namespace Ragdrag.Game.Tests.Geometry;

/// <summary>The level piece "Pieces/TubeSlide": a half-pipe tube whose mesh is also its static collider.</summary>
public sealed class TubeSlideTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { LogToConsole = false });

    public void Dispose() => host.Dispose();

    private SceneObject Ball(Vector3 position)
    {
        var ball = host.Engine.Scene.CreateObject("Ball");
        ball.Transform.Position = position;
        ball.AddComponent<SphereCollider>().radius = 0.2f;
        ball.AddComponent<Rigidbody>().mass = 1f;
        return ball;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(4f, -1f)]
    public void A_ball_dropped_into_the_top_end_rolls_down_the_channel_to_the_low_end(float pieceX, float pieceY)
    {
        var offset = new Vector3(pieceX, pieceY, 0f);
        var slide = SceneObject.Instantiate(ResourceStore.Current.LoadTemplate("Pieces/TubeSlide")!);
        slide.Transform.Position = offset;
        // The top marker is at (-3, 2.4, 0); the channel's floor lies 0.5 below the markers.
        var ball = Ball(offset + new Vector3(-2.6f, 2.5f, 0f));

        host.RunSeconds(0.5f);
        var collider = slide.GetComponent<MeshCollider>()!;
        Assert.Same(slide.GetComponent<MeshFilter>()!.mesh, collider.sharedMesh);
        Assert.True(collider.sharedMesh!.VertexCount > 0);

        // The low end is the marker at (3, 0.4, 0): there the floor is at y = -0.1 and a resting ball's centre at 0.1.
        Assert.True(host.RunUntil(() => ball.Transform.Position.X - offset.X > 2.5f, maxFrames: 600), $"the ball stopped at {ball.Transform.Position - offset}");
        var local = ball.Transform.Position - offset;
        Assert.True(MathF.Abs(local.Z) < 0.35f, $"the ball left the channel sideways: {local}");
        Assert.True(MathF.Abs(local.Y - 0.1f) < 0.25f, $"the ball is not on the channel's floor: {local}");
    }

    [Fact]
    public void Without_the_slide_the_ball_just_falls()
    {
        var ball = Ball(new Vector3(-2.6f, 2.5f, 0f));
        host.RunSeconds(1f);
        Assert.True(ball.Transform.Position.Y < -1f);
        Assert.Equal(-2.6f, ball.Transform.Position.X, 3);
    }
}
