using Ragdrag.TestSupport;

namespace Ragdrag.App.Tests.Window;

/// <summary>
/// The soft-body playground at 540x960 with its debug view on. The orthographic camera (6 units
/// half-height: 80 pixels a unit) follows the first body, the selected Square, 3 units above it, so
/// the Square stays at (270, 720). In the first frames the moving bodies all fall alike and keep
/// the offsets from the Square that the scene gives them. The physics steps by frames, but the
/// Spinner turns by time: after 10 frames, however long they took, it cannot reach a falling body yet.
/// </summary>
[Collection(AppWindowCollection.Name)]
public sealed class SoftBodyWindowTests(AppWindowSession session)
{
    private const int PixelsPerUnit = 80;
    private const int SquareX = 270, SquareY = 720;
    // The Square's place in the scene, the origin of the offsets.
    private const float SceneSquareX = -1f, SceneSquareY = 2.5f;

    private PngImage Shot => session.Screenshot("SoftBody", frames: 10);

    private static bool IsYellow(Rgba c) => c.R >= 230 && c.G >= 210 && c.B <= 60;
    private static bool IsWhite(Rgba c) => c.R >= 235 && c.G >= 235 && c.B >= 235;
    private static bool IsBlack(Rgba c) => c.R <= 60 && c.G <= 60 && c.B <= 60;

    /// <summary>Where a point of a falling body, given at its place in the scene, shows on screen.</summary>
    private static (int X, int Y) OnScreen(float x, float y)
        => ((int)MathF.Round(SquareX + (x - SceneSquareX) * PixelsPerUnit), (int)MathF.Round(SquareY - (y - SceneSquareY) * PixelsPerUnit));

    [WindowFact]
    public void The_selected_body_is_outlined_in_yellow_with_numbered_points_where_the_camera_follows_it()
    {
        var shot = Shot;
        const int half = PixelsPerUnit / 2; // the Square is 1 across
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
    [InlineData("Circle, top", 0.6f, 3.8f)]
    [InlineData("Circle, bottom", 0.6f, 2.8f)]
    [InlineData("Light, top", -0.7f, 6.0f)]
    [InlineData("Star, top", 2f, 4.95f)]
    [InlineData("MeshBody, bottom-left corner", -0.05f, 6.35f)]
    [InlineData("MeshBody, top-right corner", 0.85f, 7.25f)]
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
        var (x, y) = OnScreen(0.4f, 6.8f);
        // The quad's colour (0.95, 0.55, 0.2), lit.
        int orange = shot.Count(x - 25, y - 25, x + 25, y + 25, c => c.R > c.G + 40 && c.G > c.B + 40);
        Assert.True(orange >= 50 * 50 * 0.95, $"{orange} orange pixels in the middle of MeshBody at ({x}, {y})");
    }

    [WindowFact]
    public void The_left_wall_is_outlined_in_white_from_the_ground_up()
    {
        var shot = Shot;
        // The wall spans x -4 to -3.5 and stands on the ground, 8 tall; the camera moves only up and down with the Square.
        foreach (int x in new[] { OnScreen(-4f, 0).X, OnScreen(-3.5f, 0).X })
            for (int y = 300; y <= 800; y += 50)
                Assert.True(IsWhite(shot[x, y]), $"wall edge ({x}, {y}) is {shot[x, y]}");
        Assert.False(IsWhite(shot[OnScreen(-3.75f, 0).X, 500]), "the wall is an outline, not filled");
    }
}
