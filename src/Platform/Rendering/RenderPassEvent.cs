namespace Ragdrag.Platform.Rendering;

/// <summary>Where in a camera's frame a pass runs.</summary>
public enum RenderPassEvent
{
    /// <summary>Before anything of the camera is drawn (after the clear).</summary>
    BeforeRendering = 0,
    /// <summary>After opaque geometry, before transparent geometry and lines (the default).</summary>
    AfterRenderingOpaques = 1,
    /// <summary>After everything the camera draws.</summary>
    AfterRendering = 2,
}
