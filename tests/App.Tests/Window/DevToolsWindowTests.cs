using Ragdrag.TestSupport;
using Ragdrag.DevTools;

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

    [WindowTheory]
    [InlineData("F3", 0, 150, 320, 380)]   // the timings, upper left under the HUD
    [InlineData("F2", 0, 550, 540, 920)]   // the inspector, across the lower part
    public void A_tool_draws_its_panel_in_its_place_and_leaves_the_sky_alone(string key, int left, int top, int right, int bottom)
    {
        var tool = With(key);
        var plain = Plain;
        int changed = 0, changedInSky = 0, sampled = 0;
        for (int y = 0; y < plain.Height; y += 2)
        {
            for (int x = 0; x < plain.Width; x += 2)
            {
                bool inPanel = x >= left && x < right && y >= top && y < bottom;
                // Sky beside and below the timings' place: nothing there moves from run to run (the ragdoll does).
                bool inSky = !inPanel && ((x >= 330 && y >= 160 && y < 380) || (x < 150 && y >= 370 && y < 480));
                if (inPanel) sampled++;
                if (plain[x, y] == tool[x, y]) continue;
                if (inPanel) changed++;
                else if (inSky) changedInSky++;
            }
        }
        Assert.True(changed > sampled / 2, $"{changed} of {sampled} sampled pixels of the panel differ");
        Assert.True(changedInSky == 0, $"{changedInSky} sampled pixels of the sky outside the panel differ");
    }
}
