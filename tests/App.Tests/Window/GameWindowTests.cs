using Ragdrag.TestSupport;

namespace Ragdrag.App.Tests.Window;

/// <summary>
/// The game's first frames at 540x960: level 1 with its HUD (Ui/LevelUi) on the 1080x1920 reference
/// canvas, which the window shows at half size. A level clears one second after its last ragdoll
/// is down (at once when it has none); 8 frames keep the clear screen out of the shot however slowly
/// they run, since a frame counts 0.1 s at most.
/// </summary>
[Collection(AppWindowCollection.Name)]
public sealed class GameWindowTests(AppWindowSession session)
{
    // LevelNumber: 520x130, its top 60 below the screen's top, centred.
    private const int LabelLeft = 125, LabelTop = 30, LabelRight = 325, LabelBottom = 95;
    // RetryButton: a 170 disc, 40 in from the right and 45 down from the top.
    private const double RetryX = 477.5, RetryY = 65, RetryRadius = 42.5;

    private PngImage Shot => session.Screenshot("Game", frames: 8);

    private static bool IsWhite(Rgba c) => c.R >= 235 && c.G >= 235 && c.B >= 235;

    [WindowFact]
    public void The_level_label_shows_white_text_centred_on_its_dark_panel()
    {
        var shot = Shot;
        var text = shot.Measure(LabelLeft, LabelTop, LabelRight, LabelBottom, IsWhite);
        Assert.True(text.Count >= 400, $"{text.Count} white text pixels in the label");
        Assert.InRange(text.X, 213, 237);
        Assert.InRange(text.Y, 52, 73);
        // The panel darkens the sky it lies on: its corners against the sky just left and right of it.
        var sky = (shot[LabelLeft - 15, 62], shot[LabelRight + 15, 62]);
        // (Probed inside the rounded corners, whose radius is 25 px here.)
        foreach (var (x, y) in new[] { (LabelLeft + 30, LabelTop + 6), (LabelRight - 30, LabelTop + 6), (LabelLeft + 30, LabelBottom - 6), (LabelRight - 30, LabelBottom - 6) })
        {
            var panel = shot[x, y];
            Assert.True(panel.B + 40 <= Math.Min(sky.Item1.B, sky.Item2.B) && panel.R + 25 <= Math.Min(sky.Item1.R, sky.Item2.R),
                $"panel corner ({x}, {y}) is {panel}, the sky beside it {sky}");
        }
    }

    [WindowFact]
    public void The_retry_button_is_a_light_disc_with_a_dark_icon_in_the_top_right_corner()
    {
        var shot = Shot;
        for (int degrees = 0; degrees < 360; degrees += 45)
        {
            double a = degrees * Math.PI / 180;
            int x = (int)(RetryX + Math.Cos(a) * RetryRadius * 0.85), y = (int)(RetryY + Math.Sin(a) * RetryRadius * 0.85);
            Assert.True(IsWhite(shot[x, y]), $"disc pixel ({x}, {y}) at {degrees}° is {shot[x, y]}");
        }
        // Round, not square: the corners of its box show the sky.
        foreach (var (dx, dy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            int x = (int)(RetryX + dx * RetryRadius * 0.9), y = (int)(RetryY + dy * RetryRadius * 0.9);
            Assert.True(shot[x, y].R < 200, $"box corner ({x}, {y}) is {shot[x, y]}");
        }
        int inner = (int)(RetryRadius * 0.65);
        var icon = shot.Measure((int)RetryX - inner, (int)RetryY - inner, (int)RetryX + inner, (int)RetryY + inner, c => c.R + c.G + c.B < 300);
        Assert.True(icon.Count >= 150, $"{icon.Count} dark icon pixels");
        Assert.InRange(icon.X, RetryX - 8, RetryX + 8);
        Assert.InRange(icon.Y, RetryY - 8, RetryY + 8);
    }

    /// <summary>
    /// The retry button is clicked; the level starts again in the frame after the click. That frame
    /// shows the fresh level alone, as the frames after it do: no second see-through goal or HUD panel
    /// over the first. Nothing is dragged, so no frame timing can carry the ragdoll into the goal.
    /// </summary>
    [WindowFact]
    public void The_frame_that_retries_the_level_shows_only_the_new_level()
    {
        // The retry button is at (477, 895) from the bottom left.
        const string script = """
            10 press 477 895
            11 release 477 895
            """;
        var input = session.WriteFile("retry.txt", script);
        var retried = session.Screenshot("Game", 12, "--input", input);
        var settled = session.Screenshot("Game", 14, "--input", input);

        var panel = (retried[LabelLeft + 30, LabelTop + 6], settled[LabelLeft + 30, LabelTop + 6]);
        Assert.True(panel.Item1.IsNear(panel.Item2.R, panel.Item2.G, panel.Item2.B, 8), $"the label's panel is {panel.Item1} in the retry's frame, {panel.Item2} two frames later");
        int differing = 0;
        for (int y = 0; y < settled.Height; y++)
            for (int x = 0; x < settled.Width; x++)
                if (!retried[x, y].IsNear(settled[x, y].R, settled[x, y].G, settled[x, y].B, 40)) differing++;
        Assert.True(differing < settled.Width * settled.Height / 200, $"{differing} pixels of the retry's frame differ from the fresh level's two frames later");
    }

    [WindowFact]
    public void The_ground_fills_the_lower_part_of_the_screen_below_the_sky()
    {
        var shot = Shot;
        // The ground's colour (0.45, 0.66, 0.42) under the level's light.
        const int top = 660;
        int ground = shot.Count(0, top, shot.Width, shot.Height, c => c.IsNear(96, 141, 94, 12));
        int all = shot.Width * (shot.Height - top);
        Assert.True(ground >= all * 0.98, $"{ground} of {all} pixels below row {top} are ground");
        var sky = shot[270, 300];
        Assert.True(sky.B > sky.R + 40 && sky.B > sky.G, $"sky {sky}");
    }
}
