/*
 * Checks a render feature that copies the camera image into a texture an eighth of its size and
 * publishes it under a global name. The constructor sets up an 800 by 600 headless host with one
 * camera and adds the feature to that engine's pipeline. The tests change the screen or the
 * cameras, run frames, and inspect the texture and pass that the feature exposes. Both are created
 * while a frame renders, so they must not be read before the first one. Reuse and release are
 * checked by holding on to the earlier object.
 */
namespace Ragdrag.Game.Tests.Geometry;

public sealed class CapturePassTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { LogToConsole = false, ScreenWidth = 800, ScreenHeight = 600 });
    private readonly MyRenderPassFeature feature = new();

    public CapturePassTests()
    {
        host.Renderer = new HeadlessRenderer();
        RenderPipeline.For(host.Engine).Features.Add(feature);
        // Gives the feature a camera to capture. Its depth is left at the default, which the test
        // with two cameras relies on.
        host.Engine.Scene.CreateObject("Camera").AddComponent<Camera>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Integer division gives 807 / 8 = 100 and 540 / 8 = 67. For 7 by 3 both results would be 0,
    /// so each side is held at 1 at least.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 100, 75)]
    [InlineData(807, 607, 100, 75)]
    [InlineData(540, 960, 67, 120)]
    [InlineData(8, 8, 1, 1)]
    [InlineData(7, 3, 1, 1)]
    public void The_capture_is_an_eighth_of_the_camera_rounded_down(int width, int height, int captureWidth, int captureHeight)
    {
        host.Engine.Screen.Width = width;
        host.Engine.Screen.Height = height;
        host.RunFrame();
        Assert.Equal((captureWidth, captureHeight), (feature.screenTexture!.Width, feature.screenTexture.Height));
        Assert.False(feature.screenTexture.HasDepth);
    }

    [Fact]
    public void Each_frame_publishes_the_capture_as_the_global_screen_texture()
    {
        host.RunFrame();
        var pipeline = RenderPipeline.For(host.Engine);
        // The published texture has to be the very object the feature holds, not one of equal
        // size.
        Assert.Same(feature.screenTexture, pipeline.GetGlobalTexture("_ScreenTexture"));
        Assert.Equal(RenderTargetIdentifier.CameraTarget, feature.pass!.source);
        Assert.Same(feature.screenTexture, feature.pass.screenTexture);
        Assert.Equal(ClearFlag.All, feature.pass.ClearFlags);
        Assert.Equal(new Color(0, 0, 0, 0), feature.pass.ClearColor);
        Assert.Equal(RenderPassEvent.AfterRenderingOpaques, feature.pass.renderPassEvent);
    }

    [Fact]
    public void The_pass_the_texture_and_the_command_buffers_are_reused_while_the_size_stays()
    {
        host.RunFrame();
        var pass = feature.pass;
        var texture = feature.screenTexture!;
        var pool = RenderPipeline.For(host.Engine).CommandBuffers;
        // Read after the first frame, once the pool has made the buffers that a frame needs. Five
        // more frames may not add to it.
        int buffers = pool.CreatedCount;
        host.Engine.Screen.Width = 807; // still 100 wide
        host.Engine.Screen.Height = 607;
        host.RunFrames(5);
        Assert.Same(pass, feature.pass);
        Assert.Same(texture, feature.screenTexture);
        Assert.False(texture.IsReleased);
        Assert.Equal(buffers, pool.CreatedCount);
    }

    [Fact]
    public void A_new_size_gets_a_new_texture_and_releases_the_old_one()
    {
        host.RunFrame();
        var old = feature.screenTexture!;
        host.Engine.Screen.Width = 1600;
        host.Engine.Screen.Height = 1200;
        host.RunFrame();
        Assert.NotSame(old, feature.screenTexture);
        // Dropping the reference is not enough; the old texture must be released when the new one
        // of 200 by 150 replaces it.
        Assert.True(old.IsReleased);
        Assert.Equal((200, 150), (feature.screenTexture!.Width, feature.screenTexture.Height));
    }

    [Fact]
    public void Every_camera_keeps_its_own_capture_and_a_disabled_camera_gives_its_texture_back()
    {
        var second = host.Engine.Scene.CreateObject("Second").AddComponent<Camera>();
        // The capture follows the camera's target and not the screen: 160 by 80 gives 20 by 10.
        second.targetTexture = new RenderTexture(160, 80);
        // The higher depth makes this camera render after the first, so its capture is the one the
        // feature exposes at the end of the frame.
        second.depth = 1;
        host.RunFrame();
        var secondCapture = feature.screenTexture!; // the last camera frame was the second camera's
        Assert.Equal((20, 10), (secondCapture.Width, secondCapture.Height));
        second.Enabled = false;
        // The release happens during the next frame, not at the moment the camera is disabled.
        host.RunFrame();
        Assert.True(secondCapture.IsReleased);
        Assert.Equal((100, 75), (feature.screenTexture!.Width, feature.screenTexture.Height));
    }
}
