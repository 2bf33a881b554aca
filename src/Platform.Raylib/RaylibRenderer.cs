using Ragdrag.Platform.Rendering;
using static Raylib_cs.Raylib;

namespace Ragdrag.Platform.Raylib;

/// <summary>
/// Draws a scene into the window: every live camera by ascending depth, then <see cref="Overlays"/>.
/// Runs inside the window host's drawing block, on the window's thread.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    private readonly List<Camera> cameras = new();

    /// <summary>Drawn after all cameras, in list order (the UI goes here).</summary>
    public List<IOverlayRenderer> Overlays { get; } = new();

    public void Render(Scene.Scene scene)
    {
        int width = GetScreenWidth(), height = GetScreenHeight();
        scene.Rendering.GetCamerasByDepth(cameras);
        if (cameras.Count == 0) ClearBackground(Raylib_cs.Color.Black);
        for (int i = 0; i < cameras.Count; i++) Clear(cameras[i], width, height);
        for (int i = 0; i < Overlays.Count; i++) Overlays[i].Draw(scene, width, height);
    }

    private static void Clear(Camera camera, int width, int height)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Sky:
                DrawRectangleGradientV(0, 0, width, height, camera.skyTopColor.ToNative(), camera.skyBottomColor.ToNative());
                break;
            case CameraClearFlags.SolidColor:
                ClearBackground(camera.clearColor.ToNative());
                break;
        }
    }
}
