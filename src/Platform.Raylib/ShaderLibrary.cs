using Raylib_cs;
using Ragdrag.Platform.Rendering;
using Material = Ragdrag.Platform.Rendering.Material;
using static Raylib_cs.Raylib;

namespace Ragdrag.Platform.Raylib;

/// <summary>
/// The GPU programs behind material shader names: "Lit" (vertex colour × texture × colour, one
/// directional light plus ambient), "Unlit" and "Text" (the native default program: texture ×
/// colour × vertex colour; glyph atlases keep coverage in alpha), and programs registered by name.
/// A program that fails to compile falls back to the unlit one with a logged error, because drawing
/// with a broken program crashes the native library. Window thread only.
/// </summary>
public sealed class ShaderLibrary : IDisposable
{
    /// <summary>Vertex stage of the lit program; registered programs may reuse it (it passes fragNormal).</summary>
    public const string LitVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float len = length(fragNormal);
            // A mesh without normals is shown unlit rather than black.
            vec3 light = vec3(1.0);
            if (len > 0.001) light = ambientColor + lightColor * max(dot(fragNormal / len, -lightDirection), 0.0);
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    private readonly Dictionary<string, GpuShader> byName = new(StringComparer.Ordinal);
    private readonly GpuShader unlit;

    public ShaderLibrary()
    {
        var material = LoadMaterialDefault();
        unlit = new GpuShader(Material.UnlitShader, material, isDefault: true);
        byName[Material.UnlitShader] = unlit;
        byName[Material.TextShader] = new GpuShader(Material.TextShader, material, isDefault: true);
        Register(Material.LitShader, LitVertexSource, LitFragmentSource);
    }

    /// <summary>
    /// Compiles a program for materials whose shader is <paramref name="name"/> (replacing an earlier
    /// one). Samplers named like global shader textures (e.g. "_ScreenTexture") are bound for it.
    /// On a compile or link failure the error is logged and the name draws unlit.
    /// </summary>
    public void Register(string name, string vertexSource, string fragmentSource)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var shader = LoadShaderFromMemory(vertexSource, fragmentSource);
        if (!IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"[ShaderLibrary] shader '{name}' did not compile or link; it draws unlit.");
            byName[name] = unlit;
            return;
        }
        var material = LoadMaterialDefault();
        material.Shader = shader;
        if (byName.TryGetValue(name, out var old) && !old.IsDefault) old.Unload();
        byName[name] = new GpuShader(name, material, isDefault: false);
    }

    /// <summary>The program for <paramref name="name"/>; unknown names draw unlit (logged once).</summary>
    public GpuShader Get(string name)
    {
        if (byName.TryGetValue(name, out var shader)) return shader;
        Log.Error($"[ShaderLibrary] no shader '{name}'; it draws unlit.");
        byName[name] = unlit;
        return unlit;
    }

    public void Dispose()
    {
        foreach (var shader in byName.Values)
            if (!shader.IsDefault) shader.Unload();
        byName.Clear();
    }
}

/// <summary>A GPU program with the native material that draws with it and its uniform locations.</summary>
public sealed class GpuShader
{
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    internal GpuShader(string name, Raylib_cs.Material material, bool isDefault)
    {
        Name = name;
        Material = material;
        IsDefault = isDefault;
    }

    public string Name { get; }

    /// <summary>The native default program: no custom uniforms, no global textures.</summary>
    public bool IsDefault { get; }

    internal Raylib_cs.Material Material;

    /// <summary>The location of uniform <paramref name="uniform"/>, -1 when the program has none (cached).</summary>
    public int Location(string uniform)
    {
        if (IsDefault) return -1;
        if (!locations.TryGetValue(uniform, out int location))
        {
            location = GetShaderLocation(Material.Shader, uniform);
            locations[uniform] = location;
        }
        return location;
    }

    internal unsafe void Unload()
    {
        UnloadShader(Material.Shader);
        MemFree(Material.Maps);
    }
}
