namespace Ragdrag.Platform.Rendering;

/// <summary>Size and kind of a render target.</summary>
public readonly record struct RenderTextureDescriptor(int Width, int Height, bool HasDepth = true);

/// <summary>What a pass knows about the camera frame it runs in.</summary>
public readonly record struct RenderingData(Camera Camera, RenderTextureDescriptor CameraTargetDescriptor);
