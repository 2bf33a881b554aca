/*
 * Exercises small level parts one at a time on an otherwise empty headless scene: a platform
 * moving between two markers, a spinner, a selector of stage layouts and the ray-to-plane cast.
 * Component tests place objects with Create, run frames or call the hook directly, then compare
 * poses, active flags or logged errors. The cast tests call RaycastUtil with plain vectors and
 * need no frames.
 */
namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>Movers, spinners and stage selectors on their own hooks, and the level camera's casts.</summary>
public sealed class LevelPieceTests : IDisposable
{
    private readonly HeadlessHost host = Support.TestHost.Create();

    public void Dispose() => host.Dispose();

    private SceneObject Create(string name, Vector3 position = default, Transform? parent = null)
    {
        var obj = host.Engine.Scene.CreateObject(name, parent);
        // Set after parenting and in world space, so the given position holds whatever the
        // parent's pose is.
        obj.Transform.Position = position;
        return obj;
    }

    [Fact]
    public void AutoMoveGoesFromStartToEndAndBackEveryTwoSecondsAtSpeedOne()
    {
        var start = Create("A", new Vector3(-2f, 1f, 0f));
        var end = Create("B", new Vector3(2f, 3f, 0f));
        var mover = Create("Platform").AddComponent<AutoMove>();
        mover.PointStart = start.Transform;
        mover.PointEnd = end.Transform;
        var seen = new List<(float Time, Vector3 Position)>();
        // Records game time with the position, so the checks can ask for a moment instead of
        // counting frames.
        Support.FrameCallback.Add(host, () => seen.Add((Time.GameTime, mover.Transform.Position)));

        // Quarter-second frames: the mover's frame hook runs before the callback's in each frame.
        host.FrameDeltaSeconds = 0.25f;
        // Twelve frames of 0.25 s reach 3 s, the latest time checked. One way takes 1 s: halfway
        // at 0.5, the end at 1, halfway back at 1.5, the start at 2 and the end again at 3.
        host.RunFrames(12);

        // Find returns a default tuple when no sample matches, so a missing time reads as the zero
        // vector. None of the expected points is zero, so the check still fails.
        Vector3 At(float t) => seen.Find(s => MathF.Abs(s.Time - t) < 1e-4f).Position;
        AssertNear(new Vector3(0f, 2f, 0f), At(0.5f));
        AssertNear(end.Transform.Position, At(1f));
        AssertNear(new Vector3(0f, 2f, 0f), At(1.5f));
        AssertNear(start.Transform.Position, At(2f));
        AssertNear(end.Transform.Position, At(3f));
    }

    [Theory]
    [InlineData(false, true, "PointStart")]
    [InlineData(true, false, "PointEnd")]
    [InlineData(false, false, "PointStart and PointEnd")]
    public void AutoMoveWithoutAMarkerLogsOneErrorAndStaysPut(bool hasStart, bool hasEnd, string missing)
    {
        var level = Create("Level");
        var mover = Create("Platform", new Vector3(1f, 2f, 0f), level.Transform).AddComponent<AutoMove>();
        if (hasStart) mover.PointStart = Create("A", new Vector3(-2f, 1f, 0f)).Transform;
        if (hasEnd) mover.PointEnd = Create("B", new Vector3(2f, 3f, 0f)).Transform;

        // Many frames, so that an error logged on every frame would show up as more than one line.
        host.RunFrames(30);

        var errors = Support.TestHost.Lines(host).Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(["[AutoMove] 'Level/Platform' has no " + missing + " marker; it stays where it is."], errors);
        AssertNear(new Vector3(1f, 2f, 0f), mover.Transform.Position);
    }

    [Fact]
    public void AutoMoveWhoseMarkerIsDestroyedStopsWhereItIsWithOneError()
    {
        var end = Create("B", new Vector3(2f, 3f, 0f));
        var mover = Create("Platform").AddComponent<AutoMove>();
        mover.PointStart = Create("A", new Vector3(-2f, 1f, 0f)).Transform;
        mover.PointEnd = end.Transform;
        host.RunFrames(20);
        // Proves that the mover was under way; otherwise standing still after the marker is
        // destroyed would prove nothing.
        Assert.NotEqual(mover.PointStart.Position, mover.Transform.Position);

        // The marker is gone at the end of this frame; from the next one the mover holds still.
        host.Engine.Destroy(end);
        host.RunFrame();
        // Taken after the frame in which the marker goes, since the mover may still move during
        // that frame.
        var reached = mover.Transform.Position;
        host.RunFrames(20);

        Assert.Equal(["[AutoMove] 'Platform' has no PointEnd marker; it stays where it is."],
            Support.TestHost.Lines(host).Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
        AssertNear(reached, mover.Transform.Position);
    }

    [Fact]
    public void AutoRotateTurnsOnlyTheChosenAxesAtItsSpeedInGameTime()
    {
        var spinner = Create("Spinner").AddComponent<AutoRotate>();
        spinner.RotateOnX = false;
        spinner.RotateOnZ = false;
        // The tilt about z sets the object's own y axis apart from the world's, so turning about
        // the wrong one gives a different rotation.
        spinner.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, 30f);
        host.Engine.Time.TimeScale = 0.5f;

        host.RunSeconds(4f);

        // 4 s of real time at half speed is 2 s of game time: 10 degrees about the object's own y.
        var expected = Rotations.FromEuler(0f, 0f, 30f) * Rotations.AngleAxis(10f, Vector3.UnitY);
        Assert.True(Rotations.Angle(expected, spinner.Transform.LocalRotation) < 0.05f, $"{spinner.Transform.LocalEulerAngles}");
    }

    /// <summary>
    /// An index outside the children, such as 3 or -1 here, hides every layout and does not throw.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { true, false, false })]
    [InlineData(1, new[] { false, true, false })]
    [InlineData(2, new[] { false, false, true })]
    [InlineData(3, new[] { false, false, false })]
    [InlineData(-1, new[] { false, false, false })]
    public void LevelStageShowsOnlyTheLayoutAtItsIndex(int stageIndex, bool[] active)
    {
        var stage = Create("Stage").AddComponent<LevelStage>();
        for (int i = 0; i < 3; i++) Create("Layout" + i, parent: stage.Transform);
        stage.stageIndex = stageIndex;

        stage.StartLevel();

        Assert.Equal(active, Enumerable.Range(0, 3).Select(i => stage.Transform.GetChild(i).SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 0f, 2f)]
    [InlineData(0f, 0f, 0.001f)]
    public void ThePlaneCastDoesNotDependOnTheNormalsLength(float nx, float ny, float nz)
    {
        var origin = new Vector3(1f, 2f, -10f);
        var direction = new Vector3(0.1f, -0.2f, 1f);
        // The ray starts at z = -10 and the plane lies at z = 2. The unscaled direction gains 1 in
        // z per unit, so the hit is 12 units of it away, at (2.2, -0.4, 2), whatever the factor 3
        // or the normal's length.
        var hit = RaycastUtil.Plane(origin, direction * 3f, new Vector3(5f, 5f, 2f), new Vector3(nx, ny, nz));
        AssertNear(origin + direction * 12f, hit);
    }

    [Fact]
    public void APlaneBehindTheRayGivesThePointBehindAndAParallelRayAFinitePointOnThePlane()
    {
        // From z = 5 looking along +z, the plane at z = 0 is met at distance -5, and that point is
        // returned instead of being rejected.
        var behind = RaycastUtil.Plane(new Vector3(0f, 0f, 5f), Vector3.UnitZ, Vector3.Zero, Vector3.UnitZ);
        AssertNear(Vector3.Zero, behind);

        // A ray along x never meets the plane z = 0; the result is the origin dropped straight
        // onto it, (1, 2, 3) to (1, 2, 0), so there is no division by zero to spread NaN.
        var parallel = RaycastUtil.Plane(new Vector3(1f, 2f, 3f), Vector3.UnitX, Vector3.Zero, Vector3.UnitZ);
        AssertNear(new Vector3(1f, 2f, 0f), parallel);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
