using System.Numerics;
using Ragdrag.TestSupport;

namespace Ragdrag.App.Tests.Window;

/// <summary>
/// The soft-body playground at 540x960 with its debug view on, checked against the places its scene
/// file gives the bodies (<see cref="SoftBodyLayout"/>). The physics steps by frames, but the Spinner
/// turns by time, so the shot comes after few frames: too few, however long they take, for the
/// Spinner to reach a falling body.
/// </summary>
[Collection(AppWindowCollection.Name)]
public sealed class SoftBodyWindowTests(AppWindowSession session)
{
    // Radii of a point and of its shape target, in world units.
    private const float PointRadius = 0.1f, TargetRadius = 0.05f;

    private static readonly SoftBodyLayout Layout = SoftBodyLayout.Read();

    private PngImage Shot => session.Screenshot("SoftBody", frames: 10);

    private static float Scale => Layout.PixelsPerUnit(AppWindowSession.Height);

    private static bool IsYellow(Rgba c) => c.R >= 230 && c.G >= 210 && c.B <= 60;
    private static bool IsWhite(Rgba c) => c.R >= 235 && c.G >= 235 && c.B >= 235;
    private static bool IsBlack(Rgba c) => c.R <= 60 && c.G <= 60 && c.B <= 60;

    private static (int X, int Y) OnScreen(Vector2 point) => Layout.OnScreen(point, AppWindowSession.Width, AppWindowSession.Height);

    private static SoftBodyPlacement Body(string name) => Layout.Bodies.Single(b => b.Name == name);

    /// <summary>The moving bodies other than the followed one, by name.</summary>
    public static TheoryData<string> OtherMovingBodies()
        => new(Layout.Bodies.Skip(1).Where(b => b.Moves).Select(b => b.Name));

    [WindowFact]
    public void The_followed_body_is_drawn_selected_in_yellow_with_numbered_points_at_the_screen_spot_the_camera_keeps_it()
    {
        var shot = Shot;
        var body = Layout.Followed;
        Assert.True(body.Selected, $"{body.Name}, the body the camera follows, is the selected one in the scene");
        var points = body.Points;
        int numberPixels = 0;
        for (int i = 0; i < points.Length; i++)
        {
            // The outline runs through the middle of each edge.
            var (mx, my) = OnScreen((points[i] + points[(i + 1) % points.Length]) / 2);
            Assert.True(shot.Count(mx - 1, my - 1, mx + 2, my + 2, IsYellow) >= 3, $"{body.Name}: edge {i} at ({mx}, {my}) is {shot[mx, my]}");
            // A selected body's shape targets are black dots on its points, and its points carry their
            // indices in black, reaching past the dot.
            var (px, py) = OnScreen(points[i]);
            Assert.True(IsBlack(shot[px, py]), $"{body.Name}: target {i} at ({px}, {py}) is {shot[px, py]}");
            float inner = TargetRadius * Scale + 1, outer = PointRadius * Scale;
            int reach = (int)outer + 1;
            for (int y = py - reach; y <= py + reach; y++)
            {
                for (int x = px - reach; x <= px + reach; x++)
                {
                    float d = MathF.Sqrt((x - px) * (x - px) + (y - py) * (y - py));
                    if (d > inner && d <= outer && IsBlack(shot[x, y])) numberPixels++;
                }
            }
        }
        Assert.True(numberPixels >= 5 * points.Length, $"{numberPixels} black number pixels around {body.Name}'s {points.Length} points");
    }

    [WindowTheory]
    [MemberData(nameof(OtherMovingBodies))]
    public void Other_moving_bodies_show_white_points_with_yellow_shape_targets_where_the_scene_puts_them(string name)
    {
        var shot = Shot;
        var body = Body(name);
        int targetHalf = (int)(TargetRadius * Scale * 0.6f), pointHalf = (int)(PointRadius * Scale);
        // Half the ring between the target and the point's rim, at least, must show white.
        int ringPixels = (int)(0.5f * MathF.PI * (PointRadius * PointRadius - TargetRadius * TargetRadius) * Scale * Scale);
        for (int i = 0; i < body.Points.Length; i++)
        {
            var (x, y) = OnScreen(body.Points[i]);
            int target = shot.Count(x - targetHalf, y - targetHalf, x + targetHalf + 1, y + targetHalf + 1, IsYellow);
            int ring = shot.Count(x - pointHalf, y - pointHalf, x + pointHalf + 1, y + pointHalf + 1, IsWhite);
            int box = (2 * targetHalf + 1) * (2 * targetHalf + 1);
            Assert.True(target >= box * 0.6 && ring >= ringPixels,
                $"{name}, point {i} at ({x}, {y}): {target} of {box} yellow target pixels, {ring} white point pixels (at least {ringPixels})");
        }
    }

    [WindowFact]
    public void A_mesh_bound_to_a_body_fills_its_outline_in_its_own_colour_shaded()
    {
        var shot = Shot;
        var body = Layout.Bodies.Single(b => b.MeshColour is not null);
        var colour = body.MeshColour!.Value * 255;
        // Lit, each pixel is the colour times one brightness.
        bool isShade(Rgba c)
        {
            float k = c.R / colour.X;
            return k is > 0.4f and < 1.1f && Math.Abs(c.G - k * colour.Y) <= 10 && Math.Abs(c.B - k * colour.Z) <= 10;
        }
        var (x, y) = OnScreen(body.Centre);
        int half = (int)(Scale * 0.25f);
        int shaded = shot.Count(x - half, y - half, x + half, y + half, isShade);
        int all = (2 * half) * (2 * half);
        Assert.True(shaded >= all * 0.95, $"{shaded} of {all} pixels in the middle of {body.Name} at ({x}, {y}) show {colour}; the middle shows {shot[x, y]}");
        // The mesh moves with the body: just inside each edge of the outline it shows, just outside it
        // does not. A few pixels, clear of the outline's line, and less than the body fell.
        const float step = 6f;
        for (int i = 0; i < body.Points.Length; i++)
        {
            var middle = (body.Points[i] + body.Points[(i + 1) % body.Points.Length]) / 2;
            var inward = Vector2.Normalize(body.Centre - middle) * (step / Scale);
            var (ix, iy) = OnScreen(middle + inward);
            var (ox, oy) = OnScreen(middle - inward);
            Assert.True(isShade(shot[ix, iy]) && !isShade(shot[ox, oy]),
                $"{body.Name}, edge {i}: inside ({ix}, {iy}) is {shot[ix, iy]}, outside ({ox}, {oy}) is {shot[ox, oy]}");
        }
    }

    [WindowFact]
    public void The_ground_is_a_white_line_across_the_screen_at_its_top_edge()
    {
        var shot = Shot;
        var ground = Body("Ground");
        Assert.False(ground.Moves);
        // The ground stays while the camera follows the falling body down: it shows a little higher
        // than a body that fell along with it would.
        var (_, unmoved) = OnScreen(new Vector2(0, ground.Points.Max(p => p.Y)));
        int highest = unmoved - (int)(0.3f * Scale);
        int lineRow = -1;
        for (int y = unmoved; y >= highest && lineRow < 0; y--)
            if (shot.Count(0, y, shot.Width, y + 1, IsWhite) >= shot.Width * 0.95) lineRow = y;
        Assert.True(lineRow >= 0, $"no white row across the screen from row {highest} to {unmoved}");
    }
}
