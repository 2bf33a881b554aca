namespace Ragdrag.Platform.Raylib;

/// <summary>
/// Draws on top of every camera's image and the UI (debug views). <see cref="RaylibRenderer"/>
/// calls its overlays in list order after the UI canvases, in screen pixels with the origin at the
/// top-left, inside the frame's drawing block.
/// </summary>
public interface IOverlayRenderer
{
    void Draw(Scene.Scene scene, int screenWidth, int screenHeight);
}
