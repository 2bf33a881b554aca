namespace Ragdrag.Platform.Rendering;

/// <summary>
/// An RGBA8 image the renderer samples. CPU pixels (when present) are rows bottom-up; backends upload
/// them when <see cref="Version"/> changes.
/// </summary>
public class Texture
{
    public Texture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public int Width { get; protected set; }
    public int Height { get; protected set; }

    /// <summary>Width·Height·4 bytes of RGBA, or null for GPU-only textures (render targets).</summary>
    public byte[]? Pixels { get; protected set; }

    public int Version { get; protected set; }

    /// <summary>Replaces the pixels (rows bottom-up, RGBA8).</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes for {width}x{height}, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
        Version++;
    }
}
