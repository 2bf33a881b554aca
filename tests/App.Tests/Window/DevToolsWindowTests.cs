using Ragdrag.TestSupport;

namespace Ragdrag.App.Tests.Window;

/// <summary>The development tools drawn over level 1 in the App's window (a Debug build is a development build).</summary>
[Collection(AppWindowCollection.Name)]
public sealed class DevToolsWindowTests(AppWindowSession session)
{
    // Level 1's crate, a dynamic body, and the sky above the level.
    private const int CrateLeft = 55, CrateTop = 485, CrateRight = 160, CrateBottom = 595;

    private PngImage Plain => session.Screenshot("Game", 8, "--dev");

    private PngImage With(string keys) => session.Screenshot("Game", 8, "--dev", "--input", session.WriteFile(keys.Replace(' ', '-') + ".txt", Script(keys)));

    private static string Script(string keys) => string.Concat(keys.Split(' ').Select(k => $"2 key {k}\n"));

    /// <summary>The overlay's colour of a body's collider outline.</summary>
    private static bool IsBodyOutline(Rgba c) => c.IsNear(77, 255, 102, 40);

    [WindowFact]
    public void F1_outlines_the_crate_collider_where_the_plain_picture_shows_none()
    {
        int plain = Plain.Count(CrateLeft, CrateTop, CrateRight, CrateBottom, IsBodyOutline);
        int overlay = With("F1").Count(CrateLeft, CrateTop, CrateRight, CrateBottom, IsBodyOutline);
        Assert.True(plain < 5, $"{plain} outline-coloured pixels on the crate without the overlay");
        Assert.True(overlay >= 150, $"{overlay} outline-coloured pixels on the crate with it");
        // The outline is the crate's edge: the middle of its front face stays the crate's own colour.
        Assert.Equal(Plain[105, 545], With("F1")[105, 545]);
    }

    [WindowFact]
    public void F3_draws_the_timings_panel_in_the_upper_left_and_leaves_the_rest_of_the_picture_alone()
    {
        var timings = With("F3");
        var plain = Plain;
        int changed = 0, changedOutside = 0;
        for (int y = 0; y < plain.Height; y += 2)
        {
            for (int x = 0; x < plain.Width; x += 2)
            {
                if (plain[x, y] == timings[x, y]) continue;
                bool inPanel = x < 320 && y >= 150 && y < 380;
                // Sky beside and below the panel: nothing there moves from run to run (the ragdoll does).
                bool inSky = (x >= 330 && y >= 150 && y < 340) || (y >= 390 && y < 460 && x < 300);
                if (inPanel) changed++;
                else if (inSky) changedOutside++;
            }
        }
        Assert.True(changed > 5000, $"{changed} sampled pixels of the panel differ");
        Assert.True(changedOutside == 0, $"{changedOutside} sampled pixels of the sky outside the panel differ");
    }
}
