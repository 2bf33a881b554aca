using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ragdrag.Platform.Raylib;

/// <summary>
/// A Gaussian blur of a small texture (the one-eighth camera capture) in two passes, across and then
/// down, each into a surface of the texture's own size, so the result can be stretched over the
/// screen as soft colour. Thirteen taps a pass span three standard deviations each way. The surfaces
/// are kept while the size stays, and the last result is given again for the same texture, amount
/// and frame, so the renderer can blur a capture as soon as it is made, while its own surface is
/// still bound (switching away from the screen later in the frame costs a software rasteriser a
/// whole extra pass over it). Window thread only; allocates nothing per frame.
/// </summary>
internal sealed class SeparableBlur : IDisposable
{
    public const string ShaderName = "UiSeparableBlur";

    /// <summary>Taps each side of the centre; the taps lie <c>sigma / 2</c> texels apart, so they reach 3 sigma.</summary>
    private const int Reach = 6;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 blurStep;
        out vec4 finalColor;
        void main()
        {
            // Gaussian weights at 0..6 taps, two taps to a standard deviation.
            float w[7] = float[](0.19947, 0.17603, 0.12098, 0.06476, 0.02700, 0.00877, 0.00222);
            vec3 sum = texture(texture0, fragTexCoord).rgb * w[0];
            float total = w[0];
            for (int i = 1; i <= 6; i++)
            {
                sum += (texture(texture0, fragTexCoord - blurStep * float(i)).rgb + texture(texture0, fragTexCoord + blurStep * float(i)).rgb) * w[i];
                total += 2.0 * w[i];
            }
            finalColor = vec4(sum / total, 1.0);
        }
        """;

    private readonly ShaderLibrary shaders;
    private RenderTexture2D across, down;
    private uint lastSource;
    private float lastSigma;
    private int lastFrame = -1;

    public SeparableBlur(ShaderLibrary shaders)
    {
        this.shaders = shaders;
        shaders.Register(ShaderName, ShaderLibrary.LitVertexSource, FragmentSource);
    }

    /// <summary>
    /// <paramref name="source"/> blurred with a standard deviation of <paramref name="sigma"/> of its
    /// own texels, made once per <paramref name="frame"/>; the texture returned stays valid until a
    /// call for another texture, amount or frame.
    /// </summary>
    public Texture2D Apply(Texture2D source, float sigma, int frame)
    {
        if (frame == lastFrame && source.Id == lastSource && sigma == lastSigma && down.Id != 0) return down.Texture;
        lastSource = source.Id;
        lastSigma = sigma;
        lastFrame = frame;
        Prepare(ref across, source.Width, source.Height);
        Prepare(ref down, source.Width, source.Height);
        float spacing = sigma * 0.5f;
        Pass(source, across, new Vector2(spacing / source.Width, 0f));
        Pass(across.Texture, down, new Vector2(0f, spacing / source.Height));
        return down.Texture;
    }

    private void Pass(Texture2D from, RenderTexture2D into, Vector2 step)
    {
        var program = shaders.Get(ShaderName);
        BeginTextureMode(into);
        BeginShaderMode(program.Material.Shader);
        int at = program.Location("blurStep");
        if (at >= 0) SetShaderValue(program.Material.Shader, at, step, ShaderUniformDataType.Vec2);
        int w = into.Texture.Width, h = into.Texture.Height;
        Rlgl.SetTexture(from.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Pixel (x, y) of the surface samples the same texel of the source: its top row (y = 0 here) is v = 1.
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex2f(0f, 0f);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex2f(0f, h);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex2f(w, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        EndShaderMode();
        EndTextureMode();
    }

    private static void Prepare(ref RenderTexture2D surface, int width, int height)
    {
        if (surface.Id != 0 && surface.Texture.Width == width && surface.Texture.Height == height) return;
        if (surface.Id != 0) UnloadRenderTexture(surface);
        surface = LoadRenderTexture(width, height);
        SetTextureFilter(surface.Texture, TextureFilter.Bilinear);
        SetTextureWrap(surface.Texture, TextureWrap.Clamp);
    }

    public void Dispose()
    {
        if (across.Id != 0) UnloadRenderTexture(across);
        if (down.Id != 0) UnloadRenderTexture(down);
        across = down = default;
        lastFrame = -1;
    }
}
