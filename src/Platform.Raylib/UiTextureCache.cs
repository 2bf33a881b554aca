using Raylib_cs;
using static Raylib_cs.Raylib;
using PlatformTexture = Ragdrag.Platform.Rendering.Texture;

namespace Ragdrag.Platform.Raylib;

/// <summary>
/// GPU copies of platform textures for the UI renderer: uploaded on first use, re-uploaded when the
/// texture's version changes, released on dispose. Rows are uploaded as stored (bottom row first),
/// so texture coordinate (0, 0) samples the bottom-left pixel, as the platform's coordinates mean.
/// Needs the window's GL context; textures without CPU pixels (render targets) resolve to null.
/// </summary>
internal sealed class UiTextureCache : IDisposable
{
    private readonly Dictionary<PlatformTexture, (Texture2D Gpu, int Version)> uploaded = new(ReferenceEqualityComparer.Instance);

    public unsafe Texture2D? Resolve(PlatformTexture texture)
    {
        var pixels = texture.Pixels;
        if (pixels is null || texture.Width == 0 || texture.Height == 0) return null;
        if (uploaded.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Gpu;
            if (entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height)
            {
                UpdateTexture(entry.Gpu, pixels);
                uploaded[texture] = (entry.Gpu, texture.Version);
                return entry.Gpu;
            }
            UnloadTexture(entry.Gpu);
        }
        Texture2D gpu;
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = LoadTextureFromImage(image);
        }
        SetTextureFilter(gpu, TextureFilter.Bilinear);
        // Clamped, so a stretched image does not bleed its opposite edge in at the border.
        SetTextureWrap(gpu, TextureWrap.Clamp);
        uploaded[texture] = (gpu, texture.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in uploaded.Values) UnloadTexture(gpu);
        uploaded.Clear();
    }
}
