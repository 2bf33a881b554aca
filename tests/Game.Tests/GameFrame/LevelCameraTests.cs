/*
 * Checks the casts that LevelCamera makes from the pointer through the main camera onto planes in
 * the level. PointAt moves the scripted pointer and runs a frame, and the casts then answer for
 * that pixel. The difference casts compare two successive frames, so their test depends on the
 * order of the PointAt calls.
 */
namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>The level camera's casts through the main camera of the real scene.</summary>
public sealed class LevelCameraTests : IDisposable
{
    private readonly GameSession game = new();

    public LevelCameraTests() => game.Host.RunFrames(2);

    public void Dispose() => game.Dispose();

    private LevelCamera Camera => Data.level!.camera!;

    /// <summary>
    /// The frame is needed because the game reads the pointer only while a frame runs.
    /// </summary>
    private void PointAt(Vector2 pixel)
    {
        game.Host.Input.PointerMove(pixel);
        game.Host.RunFrame();
    }

    [Fact]
    public void TheRigIsPickedUpAtLevelStart()
    {
        Assert.Same(Data.game!.mainCamera, Camera.mainCamera);
        Assert.NotNull(Camera.virtualCamera);
        Assert.Same(Camera.virtualCamera!.follow, Camera.cameraTarget);
    }

    [Fact]
    public void ThePointWhereTheOriginProjectsCastsBackToTheOrigin()
    {
        var pixel = Camera.mainCamera!.WorldToScreenPoint(Vector3.Zero);
        PointAt(new Vector2(pixel.X, pixel.Y));
        Assert.True(Camera.RaycastXY(0f).Length() < 1e-3f, $"{Camera.RaycastXY(0f)}");
        var ray = Camera.GetRay();
        // The cross product of two unit vectors is zero when they are parallel, so this shows that
        // the ray runs along the line to the world origin.
        Assert.True(Vector3.Cross(Vector3.Normalize(-ray.Origin), ray.Direction).Length() < 1e-4f);
    }

    [Theory]
    [InlineData(100f, 200f, 0f)]
    [InlineData(400f, 800f, 1.5f)]
    [InlineData(5f, 950f, -2f)]
    public void CastsLieOnTheirPlanes(float x, float y, float depth)
    {
        PointAt(new Vector2(x, y));
        // The XY cast fixes Z at the depth and the XZ cast fixes Y.
        Assert.Equal(depth, Camera.RaycastXY(depth).Z, 4);
        Assert.Equal(depth, Camera.RaycastXZ(depth).Y, 4);
    }

    [Fact]
    public void TheDifferenceCastsMeasureTheLastFramesMovementOnThePlane()
    {
        PointAt(new Vector2(200f, 300f));
        // The same pixel twice makes the previous and current positions equal, so the difference
        // must be exactly zero.
        PointAt(new Vector2(200f, 300f));
        Assert.Equal(Vector3.Zero, Camera.RaycastDiffXY(0f));
        Assert.Equal(Vector3.Zero, Camera.RaycastDiffXZ(0f));

        var from = Camera.RaycastXY(0f);
        PointAt(new Vector2(260f, 340f));
        var moved = Camera.RaycastDiffXY(0f);
        Assert.True(Vector3.Distance(Camera.RaycastXY(0f) - from, moved) < 1e-4f);
        Assert.True(moved.X > 0f && moved.Y > 0f);
    }
}
