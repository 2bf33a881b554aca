/*
 * Renders an empty scene in a real window and reads pixels back from the captured frame, to check
 * the camera's solid and sky backgrounds. The work runs through the shared WindowSession, and the
 * assertions run on the returned capture afterwards.
 */
using Ragdrag.Platform.Rendering;

namespace Ragdrag.Platform.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class ClearColorWindowTests(WindowSession session)
{
    [WindowFact]
    public void A_solid_colour_camera_fills_the_whole_screenshot_with_its_clear_colour()
    {
        var shot = session.Run(window =>
        {
            using var engine = new Engine(new EngineOptions { LogToConsole = false });
            var camera = engine.Scene.CreateObject("Cam").AddComponent<Camera>();
            // As bytes this is (255, 128, 64, 255): 0.5 * 255 = 127.5 and 0.25 * 255 = 63.75, both
            // rounded up.
            camera.clearColor = new Color(1f, 0.5f, 0.25f, 1f);
            var host = new RaylibWindowHost(window, engine) { ShowFrameRate = false };
            host.RunFrame(1f / 60f);
            return host.RunFrame(1f / 60f, capture: true)!;
        });
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // Corners, centre and one point near the left edge stand in for the whole picture.
        foreach (var (x, y) in new[] { (0, 0), (539, 959), (270, 480), (10, 900) })
            Assert.Equal(((byte)255, (byte)128, (byte)64, (byte)255), shot.GetPixel(x, y));
    }

    [WindowFact]
    public void The_sky_runs_from_the_top_colour_to_the_bottom_colour_and_the_screen_size_follows_the_window()
    {
        var (shot, screen) = session.Run(window =>
        {
            // Starting from 1 by 1 means that 540 by 960 can only have come from the window.
            using var engine = new Engine(new EngineOptions { LogToConsole = false, ScreenWidth = 1, ScreenHeight = 1 });
            var camera = engine.Scene.CreateObject("Cam").AddComponent<Camera>();
            camera.clearFlags = CameraClearFlags.Sky;
            camera.skyTopColor = new Color(0f, 0f, 1f, 1f);
            camera.skyBottomColor = new Color(1f, 0f, 0f, 1f);
            var host = new RaylibWindowHost(window, engine) { ShowFrameRate = false };
            var capture = host.RunFrame(1f / 60f, capture: true)!;
            return (capture, (engine.Screen.Width, engine.Screen.Height));
        });
        Assert.Equal((540, 960), screen);
        var top = shot.GetPixel(270, 0);
        var bottom = shot.GetPixel(270, 959);
        // The limits leave room for the gradient, which may already have moved slightly from its
        // end colour at the outermost rows.
        Assert.True(top.B > 240 && top.R < 15, $"top {top}");
        Assert.True(bottom.R > 240 && bottom.B < 15, $"bottom {bottom}");
    }
}
