using Ragdrag.TestSupport;

namespace Ragdrag.App.Tests.Window;

/// <summary>
/// The soft-body playground at 540x960 with its debug view on. The orthographic camera (5.5 units
/// half-height: 480 / 5.5 pixels a unit) follows the first body, the selected Square, 2.5 units
/// above it, so the Square stays at (270, 698) and the screen spans x from -3.1 to 3.1 around it.
/// In the first frames the moving bodies all fall alike and keep the offsets from the Square that
/// the scene gives them. The physics steps by frames, but the Spinner turns by time: after 10
/// frames, however long they took, it cannot reach a falling body yet.
/// </summary>
[Collection(AppWindowCollection.Name)]
public sealed class SoftBodyWindowTests(AppWindowSession session)
{
    private const float PixelsPerUnit = 480f / 5.5f;
    private const float CameraAboveSquare = 2.5f;
    private const int SquareX = 270;
    private static readonly int SquareY = (int)MathF.Round(480f + CameraAboveSquare * PixelsPerUnit);
    // The Square's place in the scene, the origin of the offsets.
    private const float SceneSquareX = 0f, SceneSquareY = 2.5f;

    private PngImage Shot => session.Screenshot("SoftBody", frames: 10);

    private static bool IsYellow(Rgba c) => c.R >= 230 && c.G >= 210 && c.B <= 60;
    private static bool IsWhite(Rgba c) => c.R >= 235 && c.G >= 235 && c.B >= 235;
    private static bool IsBlack(Rgba c) => c.R <= 60 && c.G <= 60 && c.B <= 60;

    /// <summary>
    /// How far the bodies, and so the camera, fell in the 10 frames of 3 steps of 0.005 s: a free
    /// fall under semi-implicit Euler, g·dt²·n(n + 1)/2 for n = 30 steps (about 0.11 units).
    /// </summary>
    private const float FallInTenFrames = 9.81f * 0.005f * 0.005f * 30 * 31 / 2;

    /// <summary>Where a point of a falling body, given at its place in the scene, shows on screen.</summary>
    private static (int X, int Y) OnScreen(float x, float y)
        => ((int)MathF.Round(SquareX + (x - SceneSquareX) * PixelsPerUnit), (int)MathF.Round(480f + (CameraAboveSquare - (y - SceneSquareY)) * PixelsPerUnit));

    [WindowFact]
    public void The_selected_body_is_outlined_in_yellow_with_numbered_points_where_the_camera_follows_it()
    {
        var shot = Shot;
        int half = (int)MathF.Round(PixelsPerUnit / 2); // the Square is 1 across
        int outline = shot.Count(SquareX - half - 8, SquareY - half - 8, SquareX + half + 8, SquareY + half + 8, IsYellow);
        Assert.True(outline >= 800, $"{outline} yellow pixels on the Square's outline");
        Assert.Equal(0, shot.Count(SquareX - half + 10, SquareY - half + 10, SquareX + half - 10, SquareY + half - 10, IsYellow));
        // Eight points: corners and edge middles. A selected body's shape targets are black dots on them,
        // and each point carries its index in black, reaching past the dot.
        int numberPixels = 0;
        for (int i = -1; i <= 1; i++)
        {
            for (int j = -1; j <= 1; j++)
            {
                if (i == 0 && j == 0) continue;
                int px = SquareX + i * half, py = SquareY + j * half;
                Assert.True(IsBlack(shot[px, py]), $"target at ({px}, {py}) is {shot[px, py]}");
                for (int y = py - 10; y <= py + 10; y++)
                    for (int x = px - 10; x <= px + 10; x++)
                        if ((x - px) * (x - px) + (y - py) * (y - py) is > 36 and <= 100 && IsBlack(shot[x, y])) numberPixels++;
            }
        }
        Assert.True(numberPixels >= 40, $"{numberPixels} black number pixels around the points");
    }

    /// <summary>Outline points of the other moving bodies, at their places in the scene.</summary>
    [WindowTheory]
    [InlineData("Heavy, bottom-left corner", -2.75f, 4.75f)]
    [InlineData("Heavy, top-right corner", -1.85f, 5.65f)]
    [InlineData("Circle, top", 1.4f, 3.8f)]
    [InlineData("Circle, bottom", 1.4f, 2.8f)]
    [InlineData("Light, top", -0.7f, 6.0f)]
    [InlineData("Star, top", 2.2f, 5.75f)]
    [InlineData("MeshBody, bottom-left corner", 0.05f, 6.55f)]
    [InlineData("MeshBody, top-right corner", 0.95f, 7.45f)]
    public void Other_bodies_show_white_points_with_yellow_shape_targets(string point, float x, float y)
    {
        var shot = Shot;
        var (sx, sy) = OnScreen(x, y);
        // The target dot (radius 0.05) on the point (radius 0.1).
        int target = shot.Count(sx - 2, sy - 2, sx + 3, sy + 3, IsYellow);
        int ring = shot.Count(sx - 9, sy - 9, sx + 10, sy + 10, IsWhite);
        Assert.True(target >= 15 && ring >= 80, $"{point} at ({sx}, {sy}): {target} yellow target pixels, {ring} white point pixels");
    }

    [WindowFact]
    public void The_mesh_bound_to_a_body_fills_its_outline_in_its_orange()
    {
        var shot = Shot;
        var (x, y) = OnScreen(0.5f, 7f);
        // The quad's colour (0.95, 0.55, 0.2), lit.
        int orange = shot.Count(x - 25, y - 25, x + 25, y + 25, c => c.R > c.G + 40 && c.G > c.B + 40);
        Assert.True(orange >= 50 * 50 * 0.95, $"{orange} orange pixels in the middle of MeshBody at ({x}, {y})");
    }

    [WindowFact]
    public void The_ground_is_outlined_in_white_across_the_screen()
    {
        var shot = Shot;
        // The ground's top edge is y = 0 from x -6 to 6, wider than the screen (the walls at x ±3.5 and
        // beyond are off it). It stays put while the camera falls with the Square, so it shows that much higher.
        for (float x = -3f; x <= 3f; x += 0.5f)
        {
            var (sx, sy) = OnScreen(x, FallInTenFrames);
            Assert.True(IsWhite(shot[sx, sy]), $"ground edge ({sx}, {sy}) is {shot[sx, sy]}");
        }
        var (ix, iy) = OnScreen(0.25f, FallInTenFrames - 0.25f);
        Assert.False(IsWhite(shot[ix, iy]), "the ground is an outline, not filled");
    }
}
