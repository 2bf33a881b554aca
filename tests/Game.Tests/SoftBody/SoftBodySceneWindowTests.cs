/*
 * Checks real pixels by running the playground scene in a window, capturing one frame and sampling
 * it where the scene's camera projects chosen world points. The work happens inside session.Run,
 * which returns only the sampled colours, so the assertions need neither the engine nor the
 * renderer.
 */
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Raylib;
using Ragdrag.TestSupport;

namespace Ragdrag.Game.Tests.SoftBody;

/// <summary>The playground scene drawn in a real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class SoftBodySceneWindowTests(WindowSession session)
{
    [WindowFact]
    public void The_screenshot_shows_the_debug_view_over_the_bodies_and_the_bound_mesh()
    {
        var (selectedLine, otherLine, meshCentre, sky) = session.Run(window =>
        {
            using var engine = new Engine(new EngineOptions { LogToConsole = false });
            using var renderer = new RaylibRenderer();
            ResourceStore.Current.LoadScene("Scenes/SoftBody");
            var host = new RaylibWindowHost(window, engine, renderer) { ShowFrameRate = false, Input = new ScriptedInput() };
            // Four seconds let the bodies come down; the captured frame follows, and positions
            // read afterwards belong to it.
            for (int i = 0; i < 240; i++) host.RunFrame(1f / 60f);
            var shot = host.RunFrame(1f / 60f, capture: true)!;

            var camera = engine.Scene.Find("CameraTarget/Main Camera")!.GetComponent<Camera>()!;
            (byte R, byte G, byte B, byte A) PixelAt(float x, float y)
            {
                var s = camera.WorldToScreenPoint(new Vector3(x, y, 0));
                // Screen y counts up from the bottom and image rows count down from the top, so y
                // = 0 becomes row Height - 1.
                return shot.GetPixel((int)s.X, shot.Height - 1 - (int)s.Y);
            }
            SoftBody2DShape Shape(string name) => engine.Scene.Find("SoftBodies/" + name)!.GetComponent<SoftBody2DShape>()!;
            (float, float) Middle(SoftBody2DLine l) => ((l.pointA.x + l.pointB.x) / 2, (l.pointA.y + l.pointB.y) / 2);

            // The middle of a line keeps clear of the discs drawn at its end points.
            var (sx, sy) = Middle(Shape("Square").lines[2]);
            var (ox, oy) = Middle(Shape("Heavy").lines[2]);
            var meshBody = Shape("MeshBody");
            return (PixelAt(sx, sy), PixelAt(ox, oy), PixelAt(meshBody.cx, meshBody.cy), shot.GetPixel(shot.Width / 2, 4));
        });

        // Ranges instead of exact colours leave room for blending at the edges of thin lines.
        Assert.True(selectedLine.R > 220 && selectedLine.G > 190 && selectedLine.B < 80, $"the selected body's line is yellow: {selectedLine}");
        Assert.True(otherLine.R > 220 && otherLine.G > 220 && otherLine.B > 220, $"another body's line is white: {otherLine}");
        Assert.True(meshCentre.R > 120 && meshCentre.R > meshCentre.G + 30 && meshCentre.G > meshCentre.B, $"the bound quad shows orange: {meshCentre}");
        Assert.True(sky.B > sky.R, $"sky above: {sky}");
    }
}
