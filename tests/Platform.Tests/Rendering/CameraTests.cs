/*
 * Checks how a camera converts between world points, screen pixels and clip space, and which
 * camera counts as the main one. Tests add cameras to a headless engine whose screen is 540 by
 * 960, so the centre is pixel (270, 480) and the expected values follow from that size. Screen y
 * grows upwards, and the z of a screen point is its depth in front of the camera. The perspective
 * expectations rest on a default vertical field of view of 60 degrees, seen as tan 30° for the
 * half height.
 */
using Ragdrag.Platform.Rendering;

namespace Ragdrag.Platform.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private const float Tolerance = 1e-3f;
    private readonly HeadlessHost host = new(new EngineOptions { LogToConsole = false, ScreenWidth = 540, ScreenHeight = 960 });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The object is created in the live scene, so the camera can become Camera.Main at once,
    /// without a frame being run.
    /// </summary>
    private Camera AddCamera(string name, Vector3 position, Quaternion rotation, bool orthographic = false)
    {
        var obj = host.Engine.Scene.CreateObject(name);
        obj.Transform.SetPositionAndRotation(position, rotation);
        var camera = obj.AddComponent<Camera>();
        camera.orthographic = orthographic;
        return camera;
    }

    /// <summary>
    /// Each row holds the orthographic flag and the three angles for Rotations.FromEuler. The
    /// unrotated rows check the plain mapping, and the mixed angles expose a wrong sign or rotation
    /// order that a zero rotation would hide.
    /// </summary>
    public static TheoryData<bool, float, float, float> Poses => new()
    {
        { false, 0f, 0f, 0f },
        { false, 20f, 35f, 0f },
        { false, -10f, 200f, 15f },
        { true, 0f, 0f, 0f },
        { true, 30f, -60f, 10f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_ray_through_the_screen_centre_runs_along_the_camera_forward(bool orthographic, float x, float y, float z)
    {
        var camera = AddCamera("Cam", new Vector3(1, 2, -10), Rotations.FromEuler(x, y, z), orthographic);
        var ray = camera.ScreenPointToRay(new Vector2(270, 480));
        var forward = camera.Transform.Forward;
        Assert.True(Vector3.Distance(forward, ray.Direction) < Tolerance, $"{ray.Direction} vs {forward}");
        // The ray starts on the near plane, on the view axis.
        Assert.True(Vector3.Distance(camera.Transform.Position + forward * camera.nearClipPlane, ray.Origin) < Tolerance, $"{ray.Origin}");
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Projecting_a_point_on_a_pixel_ray_gives_that_pixel_back(bool orthographic, float x, float y, float z)
    {
        var camera = AddCamera("Cam", new Vector3(1, 2, -10), Rotations.FromEuler(x, y, z), orthographic);
        // Two opposite corners, an inner pixel and a fractional one, so that neither clamping nor
        // rounding to whole pixels can pass unnoticed.
        foreach (var pixel in new[] { new Vector2(0, 0), new Vector2(540, 960), new Vector2(100, 800), new Vector2(400.5f, 12.25f) })
        {
            var ray = camera.ScreenPointToRay(pixel);
            // Any distance along the ray must land on the same pixel; 7 units past the ray's
            // origin also puts the depth beyond the near plane.
            var screen = camera.WorldToScreenPoint(ray.GetPoint(7f));
            Assert.True(Vector2.Distance(pixel, new Vector2(screen.X, screen.Y)) < 0.01f, $"{pixel} came back as {screen}");
            Assert.True(screen.Z > camera.nearClipPlane);
        }
    }

    [Fact]
    public void The_world_origin_projects_to_the_expected_pixel()
    {
        // 10 units in front, 1.5 above: the origin sits 1.5 / (10 * tan 30°) of the half height below the centre.
        var camera = AddCamera("Cam", new Vector3(0, 1.5f, -10), Quaternion.Identity);
        var p = camera.WorldToScreenPoint(Vector3.Zero);
        // With numbers: 10 * tan 30° is 5.774, 1.5 / 5.774 is 0.26, and 480 - 0.26 * 480 is about
        // 355.3.
        float expectedY = 480f - 480f * 1.5f / (10f * MathF.Tan(30f * Rotations.Deg2Rad));
        Assert.Equal(270f, p.X, 3);
        Assert.Equal(expectedY, p.Y, 3);
        Assert.Equal(10f, p.Z, 4);
        // A point 1 unit to the right lands right of the centre: +x is screen right.
        Assert.True(camera.WorldToScreenPoint(Vector3.UnitX).X > 270f);
    }

    [Fact]
    public void An_orthographic_camera_maps_its_size_to_the_half_height()
    {
        var camera = AddCamera("Cam", new Vector3(0, 0, -10), Quaternion.Identity, orthographic: true);
        camera.orthographicSize = 4f;
        // The size is half the view's height in world units, so y 4 reaches the top edge at 960,
        // whatever the depth.
        Assert.Equal(960f, camera.WorldToScreenPoint(new Vector3(0, 4, 3)).Y, 3);
        // 480 pixels over 4 units is 120 per unit on both axes, so x 2 lands at 270 + 240 = 510.
        Assert.Equal(270f + 480f * 2f / 4f, camera.WorldToScreenPoint(new Vector3(2, 0, 0)).X, 3);
    }

    [Fact]
    public void The_projection_matrix_agrees_with_the_screen_conversion_and_spans_the_clip_planes()
    {
        var camera = AddCamera("Cam", new Vector3(3, 1, -8), Rotations.FromEuler(10, 20, 0));
        var world = new Vector3(0.5f, 0.7f, 2f);
        // System.Numerics treats vectors as rows, so the view matrix stands on the left and is
        // applied first.
        var clip = Vector4.Transform(new Vector4(world, 1), camera.WorldToCameraMatrix * camera.ProjectionMatrix);
        var screen = camera.WorldToScreenPoint(world);
        // After the divide by W, -1 to 1 spans the screen, so adding 1 and halving gives the
        // fraction of its width.
        Assert.Equal(screen.X, (clip.X / clip.W + 1f) * 0.5f * 540f, 2);
        Assert.Equal(screen.Y, (clip.Y / clip.W + 1f) * 0.5f * 960f, 2);
        foreach (var (distance, ndcZ) in new[] { (camera.nearClipPlane, -1f), (camera.farClipPlane, 1f) })
        {
            // Points ahead of the camera have positive z in camera space, and depth runs from -1
            // at the near plane to 1 at the far one.
            var c = Vector4.Transform(new Vector4(0, 0, distance, 1), camera.ProjectionMatrix);
            Assert.Equal(ndcZ, c.Z / c.W, 3);
        }
    }

    [Fact]
    public void The_main_camera_is_the_live_one_tagged_MainCamera_else_the_first_live_one()
    {
        Assert.Null(Camera.Main);
        var first = AddCamera("First", Vector3.Zero, Quaternion.Identity);
        var tagged = AddCamera("Tagged", Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, Camera.Main);
        // The tag outranks creation order, so the later camera takes over from the first.
        tagged.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        first.SceneObject.SetActive(false);
        // The tagged camera is still disabled and the first one's object is now inactive, so no
        // live camera is left.
        Assert.Null(Camera.Main);
        tagged.Enabled = true;
        SceneObject.Destroy(tagged.SceneObject);
        Assert.Same(tagged, Camera.Main); // still counted until the end of the frame
        host.RunFrame();
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void The_aspect_follows_the_screen_size()
    {
        var camera = AddCamera("Cam", new Vector3(0, 0, -10), Quaternion.Identity);
        // The screen is resized after the camera exists, so an aspect stored at creation would
        // fail here.
        host.Engine.Screen.Width = 960;
        host.Engine.Screen.Height = 540;
        // This x is the right edge of the view at depth 10: half height 5.774 times 16/9 is about
        // 10.26, which must map to pixel 960.
        Assert.Equal(960f, camera.WorldToScreenPoint(new Vector3(10f * MathF.Tan(30f * Rotations.Deg2Rad) * 960f / 540f, 0, 0)).X, 2);
    }
}
