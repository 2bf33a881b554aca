using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineRenderTexture = Ragdrag.Platform.Rendering.RenderTexture;
using EngineTexture = Ragdrag.Platform.Rendering.Texture;

namespace Ragdrag.Platform.Raylib;

/// <summary>
/// GPU copies of engine textures (re-uploaded when their version changes) and the surfaces of render
/// textures (freed once released). Both are sampled bottom row first, as engine textures store them.
/// Window thread only.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, (Texture2D Texture, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineRenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineRenderTexture> released = new();

    /// <summary>The native texture to sample for <paramref name="texture"/>; a render texture gives its colour surface.</summary>
    public Texture2D Get(EngineTexture texture)
    {
        if (texture is EngineRenderTexture target) return GetTarget(target).Texture;
        if (textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version) return entry.Texture;
        var pixels = texture.Pixels;
        if (pixels is null || texture.Width == 0 || texture.Height == 0) return default;
        fixed (byte* data = pixels)
        {
            if (entry.Texture.Id != 0 && entry.Texture.Width == texture.Width && entry.Texture.Height == texture.Height)
            {
                UpdateTexture(entry.Texture, data);
            }
            else
            {
                if (entry.Texture.Id != 0) UnloadTexture(entry.Texture);
                var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                entry.Texture = LoadTextureFromImage(image);
                // Glyphs and images are drawn at other sizes than their pixels.
                SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
                // Clamped, so a stretched image does not bleed its opposite edge in at the border.
                SetTextureWrap(entry.Texture, TextureWrap.Clamp);
            }
        }
        textures[texture] = (entry.Texture, texture.Version);
        return entry.Texture;
    }

    /// <summary>The native surface of <paramref name="target"/>, created on first use.</summary>
    public RenderTexture2D GetTarget(EngineRenderTexture target)
    {
        if (target.IsReleased) throw new InvalidOperationException($"Render texture '{target.Name}' was released and cannot be used again.");
        if (targets.TryGetValue(target, out var native)) return native;
        native = LoadRenderTexture(target.Width, target.Height);
        SetTextureFilter(native.Texture, TextureFilter.Bilinear);
        // Clamped, so a copy sampled a little past its border (a blurred backdrop) does not wrap around.
        SetTextureWrap(native.Texture, TextureWrap.Clamp);
        targets[target] = native;
        return native;
    }

    /// <summary>Frees the surfaces of released render textures; call once per frame.</summary>
    public void EndFrame()
    {
        foreach (var target in targets.Keys)
            if (target.IsReleased) released.Add(target);
        for (int i = 0; i < released.Count; i++)
        {
            UnloadRenderTexture(targets[released[i]]);
            targets.Remove(released[i]);
        }
        released.Clear();
    }

    /// <summary>Live render-texture surfaces (tests check that released ones go).</summary>
    public int TargetCount => targets.Count;

    public void Dispose()
    {
        foreach (var (texture, _) in textures.Values) UnloadTexture(texture);
        foreach (var target in targets.Values) UnloadRenderTexture(target);
        textures.Clear();
        targets.Clear();
    }
}
