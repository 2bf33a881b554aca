/// <summary>
/// Makes the image on its object round: a white disc, or a ring, stretched over its rect and tinted
/// by the image's colour (the retry button, the finger marker). Textures are made once per shape and
/// shared by every image of one engine, so HUDs instantiated at each level start add none.
/// </summary>
public class UiCircleImage : Behaviour
{
    /// <summary>Texture size in pixels; enough for a sharp edge on buttons up to about this size on screen.</summary>
    public const int Resolution = 128;

    /// <summary>Width of the ring as a share of the radius, 0 to 1; 1 fills the disc.</summary>
    public float thickness = 1f;

    protected override void OnEnable()
    {
        if (SceneObject.GetComponent<Image>() is { } image) image.texture = Textures.Get(thickness);
    }

    private sealed class Textures
    {
        private readonly Dictionary<int, Texture> byThickness = new();

        public static Texture Get(float thickness)
        {
            var textures = Engine.Current.GetOrAddService(static _ => new Textures());
            int key = (int)MathF.Round(Math.Clamp(thickness, 0.01f, 1f) * 100f);
            if (!textures.byThickness.TryGetValue(key, out var texture))
            {
                texture = Create(key / 100f);
                textures.byThickness[key] = texture;
            }
            return texture;
        }

        private static Texture Create(float thickness)
        {
            const int n = Resolution;
            var pixels = new byte[n * n * 4];
            float radius = n * 0.5f;
            float inner = radius * (1f - thickness);
            for (int y = 0; y < n; y++)
            {
                for (int x = 0; x < n; x++)
                {
                    float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(radius));
                    // One pixel of soft edge outside, and inside the ring's hole.
                    float alpha = Math.Clamp(radius - d, 0f, 1f);
                    if (thickness < 1f) alpha = MathF.Min(alpha, Math.Clamp(d - inner, 0f, 1f));
                    int i = (y * n + x) * 4;
                    pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                    pixels[i + 3] = (byte)(alpha * 255f + 0.5f);
                }
            }
            var texture = new Texture(thickness < 1f ? "Ring" : "Disc", n, n);
            texture.SetPixels(n, n, pixels);
            return texture;
        }
    }
}
