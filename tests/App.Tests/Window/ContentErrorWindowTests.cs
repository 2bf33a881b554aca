/*
 * Starts the App in the shared window session on content with a deliberately broken Level02, then
 * inspects both the error text and the pixels of the last frame. AppProcess supplies the content
 * root to break, while session.Run opens the window and takes the screenshot. Because session.Run
 * reads that picture whatever the exit code, the App must still draw and save its frames when it
 * ends with a content error.
 */
using Ragdrag.TestSupport;

namespace Ragdrag.App.Tests.Window;

/// <summary>Broken content started in a window: the window stays and says what is broken.</summary>
[Collection(AppWindowCollection.Name)]
public sealed class ContentErrorWindowTests(AppWindowSession session)
{
    [WindowFact]
    public void The_window_shows_the_broken_file_on_a_red_strip_and_the_App_exits_3()
    {
        using var app = new AppProcess();
        // Puts a string where the second scale number belongs. If the name text were not found,
        // Replace would change nothing and the exit code check would fail.
        app.WriteTemplate("Levels/Level02", app.Template("Levels/Level02").Replace("\"name\": \"Level02\"", "\"name\": \"Level02\", \"scale\": [1, \"NaN\", 1]"));

        var (code, error, shot) = session.Run("broken-content", "--frames", "3", "--content", app.ContentRoot);

        Assert.True(code == AppMain.ContentError, $"exit {code}: {error}");
        Assert.Contains("Levels/Level02.json: Level02: scale: expected an array of 3 finite numbers", error);
        // A dark red strip across the bottom with light text on it, over an empty scene.
        int strip = shot.Count(0, 800, AppWindowSession.Width, AppWindowSession.Height, c => c.R > 80 && c.G < 40 && c.B < 40);
        int text = shot.Count(0, 780, AppWindowSession.Width, AppWindowSession.Height, c => c.R > 200 && c.G > 200 && c.B > 200);
        // At least 100 full rows' worth of red, 54,000 of the 86,400 pixels counted, which leaves
        // room for the text covering part of the strip.
        Assert.True(strip > AppWindowSession.Width * 100, $"{strip} red strip pixels");
        Assert.True(text > 500, $"{text} text pixels on the strip");
        // The upper 600 rows must hold no strip colour at all, so the message cannot spread over
        // the whole window.
        Assert.Equal(0, shot.Count(0, 0, AppWindowSession.Width, 600, c => c.R > 80 && c.G < 40 && c.B < 40));
    }

    [WindowFact]
    public void A_long_reason_is_cut_and_wrapped_inside_the_window()
    {
        using var app = new AppProcess();
        // 180,000 characters with a space after each word, so the reason has places to wrap but is
        // far too long to fit.
        app.WriteTemplate("Levels/Level02", app.Template("Levels/Level02").Replace("\"type\": \"Level\"", "\"type\": \"" + string.Concat(Enumerable.Repeat("Windmill ", 20_000)) + "\""));

        var (code, error, shot) = session.Run("long-reason", "--frames", "3", "--content", app.ContentRoot);

        // Reports only the length of the error, as its text may be very long.
        Assert.True(code == AppMain.ContentError, $"exit {code}: {error.Length} characters of error");
        bool Light(Rgba c) => c.R > 200 && c.G > 200 && c.B > 200;
        int inside = shot.Count(30, 0, AppWindowSession.Width - 30, AppWindowSession.Height, Light);
        // Text touching the outer 12 columns on either side would mean it ran past the margin.
        // Columns 12 to 30 and their mirror on the right belong to neither count.
        int atTheEdges = shot.Count(0, 0, 12, AppWindowSession.Height, Light) + shot.Count(AppWindowSession.Width - 12, 0, AppWindowSession.Width, AppWindowSession.Height, Light);
        Assert.True(inside > 2000, $"{inside} text pixels");
        Assert.Equal(0, atTheEdges);
    }
}
