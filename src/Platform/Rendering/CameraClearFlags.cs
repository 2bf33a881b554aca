namespace Ragdrag.Platform.Rendering;

/// <summary>What a camera fills its target with before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>A vertical gradient from <see cref="Camera.skyBottomColor"/> to <see cref="Camera.skyTopColor"/>.</summary>
    Sky = 0,
    /// <summary><see cref="Camera.clearColor"/>.</summary>
    SolidColor = 1,
    /// <summary>Only depth is cleared: the camera draws over what earlier cameras drew.</summary>
    Depth = 2,
    /// <summary>Nothing is cleared.</summary>
    Nothing = 3,
}
