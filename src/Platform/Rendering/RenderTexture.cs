namespace Ragdrag.Platform.Rendering;

/// <summary>
/// A texture that cameras and render passes draw into (GPU-only: no CPU pixels). The backend creates
/// its surface on first use and frees it after <see cref="Release"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <summary>A target of <paramref name="width"/> by <paramref name="height"/> pixels (each at least 1); <paramref name="hasDepth"/> false for colour-only targets such as capture copies.</summary>
    public RenderTexture(int width, int height, bool hasDepth = true, string name = "RenderTexture")
        : base(name, width, height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        HasDepth = hasDepth;
    }

    public bool HasDepth { get; }

    /// <summary>True once released; backends free the surface and the texture must not be drawn into again.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Frees the backend surface at the backend's next chance. Calling it twice does nothing.</summary>
    public void Release() => IsReleased = true;
}
