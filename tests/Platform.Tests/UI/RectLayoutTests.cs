/*
 * Checks how anchors, pivot, size and canvas scale turn into pixel rectangles, and how points map
 * between screen, canvas, world and rect. A test builds a canvas and boxes with UiTestScene, sets
 * layout fields and reads ScreenRect or a mapping method, without running a frame. Most numbers
 * follow from a 1080x1920 reference, which a 540x960 window shows at scale 0.5. Screen positions
 * count from the bottom-left corner, with y going up. AssertRect compares x, y, width and height
 * with a small tolerance.
 */
using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.UI;

namespace Ragdrag.Platform.Tests.UI;

public class RectLayoutTests
{
    // Rows: screen, anchors, pivot, anchored position, size delta (canvas units of a 1080x1920 reference), expected screen rect in pixels.
    public static TheoryData<int, int, float[], float[]> Layouts => new()
    {
        // Stretched over the whole canvas.
        { 540, 960, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [0, 0, 540, 960] },
        { 1080, 1920, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [0, 0, 1080, 1920] },
        // A 200x100 box at the centre.
        { 540, 960, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], [220, 455, 100, 50] },
        { 1080, 1920, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], [440, 910, 200, 100] },
        // A 150x150 button in the top-right corner, 20 units in from both edges.
        { 540, 960, [1, 1, 1, 1, 1, 1, -20, -20, 150, 150], [455, 875, 75, 75] },
        { 1080, 1920, [1, 1, 1, 1, 1, 1, -20, -20, 150, 150], [910, 1750, 150, 150] },
        // A banner strip along the bottom tenth, pivot at its bottom centre.
        { 540, 960, [0, 0, 1, 0.1f, 0.5f, 0, 0, 0, 0, 0], [0, 0, 540, 96] },
        // A stretched strip 40 units shorter than the width and lifted by 30.
        { 1080, 1920, [0, 0.5f, 1, 0.5f, 0.5f, 0.5f, 0, 30, -40, 100], [20, 940, 1040, 100] },
        // Wide window: the whole 1080x1920 reference must fit, so the height decides (0.5).
        { 1920, 960, [0.5f, 0, 0.5f, 0, 0.5f, 0, 0, 0, 1080, 1920], [690, 0, 540, 960] },
    };

    /// <summary>
    /// Takes the rows of Layouts. For the corner button at 540x960, anchor (1, 1) is canvas point
    /// (1080, 1920) and the offset of -20 puts the pivot, its top-right corner, at (1060, 1900).
    /// Taking off 150 gives (910, 1750), and scale 0.5 turns that into (455, 875) with a size of
    /// 75.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Rect_lands_where_anchors_pivot_and_scaler_put_it(int width, int height, float[] setup, float[] expected)
    {
        using var host = UiTestScene.Host(width, height);
        var canvas = UiTestScene.Canvas(host.Engine.Scene);
        // The first four numbers are the anchors: min x, min y, max x, max y.
        var rect = UiTestScene.Image(canvas.Transform, "Box", setup[0], setup[1], setup[2], setup[3]).RectTransform;
        rect.pivot = new Vector2(setup[4], setup[5]);
        rect.anchoredPosition = new Vector2(setup[6], setup[7]);
        // Added to the span between the anchors, so it is the full size for a box on a point
        // anchor and a difference for a stretched one: the strip with -40 is 1080 - 40 = 1040
        // wide.
        rect.sizeDelta = new Vector2(setup[8], setup[9]);

        AssertRect(expected, rect.ScreenRect);
    }

    /// <summary>
    /// The candidates are width / 1080 and height / 1920, for 1920x1080 about 1.7778 and 0.5625.
    /// Expand takes the smaller, Shrink the larger. Match goes from the width ratio at 0 to the
    /// height ratio at 1; halfway gives 1, the geometric mean, where a plain average would give
    /// about 1.17. An empty 0x0 screen falls back to 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, ScreenMatchMode.Expand, 0f, 0.5f)]
    [InlineData(1080, 1920, ScreenMatchMode.Shrink, 0f, 1f)]
    [InlineData(1920, 1080, ScreenMatchMode.Expand, 0f, 0.5625f)]
    [InlineData(1920, 1080, ScreenMatchMode.Shrink, 0f, 1.7777778f)]
    [InlineData(1920, 1080, ScreenMatchMode.MatchWidthOrHeight, 0f, 1.7777778f)]
    [InlineData(1920, 1080, ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5625f)]
    [InlineData(1920, 1080, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f)]
    [InlineData(0, 0, ScreenMatchMode.Expand, 0f, 1f)]
    public void Scaler_factor_follows_its_match_rule(int width, int height, ScreenMatchMode mode, float match, float expected)
    {
        using var host = UiTestScene.Host(width, height);
        var canvas = UiTestScene.Canvas(host.Engine.Scene);
        var scaler = canvas.SceneObject.GetComponent<CanvasScaler>()!;
        scaler.screenMatchMode = mode;
        scaler.matchWidthOrHeight = match;

        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Canvas_follows_a_window_resize_and_a_disabled_scaler_means_pixels()
    {
        using var host = UiTestScene.Host();
        var canvas = UiTestScene.Canvas(host.Engine.Scene);
        // Hangs from the middle of the top edge. At scale 0.5 its 400x100 units are 200x50 pixels,
        // so x is 270 - 100 = 170 and y is 960 - 50 = 910.
        var box = UiTestScene.Image(canvas.Transform, "Box", 0.5f, 1, 0.5f, 1).RectTransform;
        box.pivot = new Vector2(0.5f, 1);
        box.sizeDelta = new Vector2(400, 100);
        AssertRect([170, 910, 200, 50], box.ScreenRect);

        // Changing the size is enough: ScreenRect follows without a frame being run.
        host.Engine.Screen.Width = 1080;
        host.Engine.Screen.Height = 1920;
        AssertRect([340, 1820, 400, 100], box.ScreenRect);

        // At 1080x1920 the scale is 1 with or without the scaler, so the rect stays put. Only the
        // return to 540x960 shows the difference: the box keeps its 400 pixels and starts at 270 -
        // 200 = 70.
        canvas.SceneObject.GetComponent<CanvasScaler>()!.Enabled = false;
        AssertRect([340, 1820, 400, 100], box.ScreenRect);
        host.Engine.Screen.Width = 540;
        host.Engine.Screen.Height = 960;
        AssertRect([70, 860, 400, 100], box.ScreenRect);
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_follow_its_transform()
    {
        using var host = UiTestScene.Host();
        var canvas = UiTestScene.Canvas(host.Engine.Scene);
        // A panel covering the middle half of the screen, then a child in its top-left quarter.
        var panel = UiTestScene.Image(canvas.Transform, "Panel", 0.25f, 0.25f, 0.75f, 0.75f).RectTransform;
        // The anchors refer to the panel, not the screen: half of 270 wide and the upper half of
        // 480 high gives 135x240, starting at y 240 + 240 = 480.
        var child = UiTestScene.Image(panel.Transform, "Child", 0, 0.5f, 0.5f, 1).RectTransform;
        AssertRect([135, 240, 270, 480], panel.ScreenRect);
        AssertRect([135, 480, 135, 240], child.ScreenRect);

        // A plain object between two rects does not break the chain.
        var holder = new SceneObject("Holder");
        holder.Transform.SetParent(panel.Transform, false);
        // The holder has no rect of its own, so the child must go on measuring against the panel
        // above it.
        child.Transform.SetParent(holder.Transform, false);
        AssertRect([135, 480, 135, 240], child.ScreenRect);

        // The transform's local position moves the pivot (canvas units); its scale scales about the pivot, children too.
        panel.Transform.LocalPosition = new Vector3(100, -50, 0);
        // (100, -50) canvas units are (50, -25) pixels at scale 0.5, which moves the corner from
        // (135, 240) to (185, 215).
        AssertRect([185, 215, 270, 480], panel.ScreenRect);
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The centre pivot at (320, 455) stays in place while the size halves to 135x240, so the
        // corner becomes (320 - 67.5, 455 - 120).
        AssertRect([252.5f, 335, 135, 240], panel.ScreenRect);
        AssertRect([252.5f, 455, 67.5f, 120], child.ScreenRect);
    }

    [Fact]
    public void Offsets_are_the_corner_distances_from_the_anchors()
    {
        using var host = UiTestScene.Host();
        var canvas = UiTestScene.Canvas(host.Engine.Scene);
        var rect = UiTestScene.Image(canvas.Transform, "Box", 0.1f, 0.1f, 0.9f, 0.9f).RectTransform;
        // An off-centre pivot shows that the offsets describe the corners whatever the pivot is.
        rect.pivot = new Vector2(0.25f, 0.75f);
        rect.OffsetMin = new Vector2(10, 20);
        rect.OffsetMax = new Vector2(-30, -40);

        // Read back after both were set, so setting OffsetMax must not have moved the lower
        // corner.
        Assert.Equal(new Vector2(10, 20), rect.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rect.OffsetMax);
        // The size delta is OffsetMax minus OffsetMin: -30 - 10 = -40 and -40 - 20 = -60.
        Assert.Equal(new Vector2(-40, -60), rect.sizeDelta);
        // 0.1..0.9 of a 1080x1920 canvas, moved in by the offsets, at scale 0.5.
        AssertRect([(108 + 10) * 0.5f, (192 + 20) * 0.5f, (864 - 40) * 0.5f, (1536 - 60) * 0.5f], rect.ScreenRect);
    }

    /// <summary>
    /// The pivot lies at canvas (200, 200), which is pixel (100, 100). Screen point (110, 120) is
    /// 10 and 20 pixels away, so (20, 40) in canvas units. The last row lies outside the box and
    /// still maps: the method converts points and does not test for a hit.
    /// </summary>
    [Theory]
    [InlineData(110, 120, 20, 40)]
    [InlineData(100, 100, 0, 0)]
    [InlineData(90, 300, -20, 400)]
    public void Screen_point_maps_into_the_rect_relative_to_its_pivot(float sx, float sy, float lx, float ly)
    {
        using var host = UiTestScene.Host();
        var canvas = UiTestScene.Canvas(host.Engine.Scene);
        var rect = UiTestScene.Image(canvas.Transform, "Box", 0, 0, 0, 0).RectTransform;
        rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(200, 200);
        rect.sizeDelta = new Vector2(100, 100);

        Assert.True(rect.TryScreenPointToLocalPoint(new Vector2(sx, sy), out var local));
        Assert.Equal(new Vector2(lx, ly), local);
        // The way back must return the starting point.
        Assert.Equal(new Vector2(sx, sy), rect.LocalPointToScreenPoint(local));
        Assert.Equal(new Vector2(sx * 2, sy * 2), canvas.ScreenToCanvasPoint(new Vector2(sx, sy)));
    }

    [Fact]
    public void World_points_map_through_a_camera_onto_the_canvas_and_into_a_rect()
    {
        using var host = UiTestScene.Host();
        var canvas = UiTestScene.Canvas(host.Engine.Scene);
        var camera = host.Engine.Scene.CreateObject("Camera").AddComponent<Camera>();
        // Ten units back from the origin, which then lies in front of the camera, while z -20 lies
        // behind it.
        camera.Transform.Position = new Vector3(0, 0, -10);
        var rect = UiTestScene.Image(canvas.Transform, "Full", 0, 0, 1, 1).RectTransform;

        // The origin sits in the middle of the screen: 270x480 px, 540x960 canvas units, (0, 0) in a centred full-screen rect.
        Assert.Equal(new Vector2(540, 960), canvas.WorldToCanvasPoint(camera, Vector3.Zero));
        Assert.True(rect.TryWorldPointToLocalPoint(camera, Vector3.Zero, out var local));
        // Compared by length, as projecting and mapping back may leave a small rounding error.
        Assert.True(local.Length() < 1e-3f, $"got {local}");
        // Right of the origin maps right of the centre; behind the camera does not map.
        Assert.True(rect.TryWorldPointToLocalPoint(camera, new Vector3(1, 0, 0), out var right) && right.X > 0f);
        // A point that cannot map returns false and sets the result to zero, so callers have to
        // check the return value: zero is also a valid point, the pivot.
        Assert.False(rect.TryWorldPointToLocalPoint(camera, new Vector3(0, 0, -20), out var behind));
        Assert.Equal(Vector2.Zero, behind);
    }

    [Fact]
    public void Screen_point_cannot_map_into_a_rect_scaled_to_nothing()
    {
        using var host = UiTestScene.Host();
        var canvas = UiTestScene.Canvas(host.Engine.Scene);
        var rect = UiTestScene.Image(canvas.Transform, "Box", 0, 0, 1, 1).RectTransform;
        // One flattened axis is enough: many local points then share a screen position, so there
        // is no way back, although y keeps its scale.
        rect.Transform.LocalScale = new Vector3(0, 1, 1);

        Assert.False(rect.TryScreenPointToLocalPoint(new Vector2(10, 10), out var local));
        Assert.Equal(Vector2.Zero, local);
    }

    /// <summary>
    /// Expected holds x, y, width and height, not two corners. Each may differ by less than 0.001,
    /// which absorbs float rounding. The message carries both rects because a bare Assert.True
    /// would show neither.
    /// </summary>
    private static void AssertRect(float[] expected, Rect actual)
    {
        var message = $"expected ({string.Join(", ", expected)}), got {actual}";
        Assert.True(MathF.Abs(expected[0] - actual.X) < 1e-3f && MathF.Abs(expected[1] - actual.Y) < 1e-3f
                    && MathF.Abs(expected[2] - actual.Width) < 1e-3f && MathF.Abs(expected[3] - actual.Height) < 1e-3f, message);
    }
}
