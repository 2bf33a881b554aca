namespace Ragdrag.Platform.Rendering;

/// <summary>Draws a scene: every camera by depth, its pipeline passes, then UI canvases on top.</summary>
public interface IRenderer
{
    void Render(Scene.Scene scene);
}
