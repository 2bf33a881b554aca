namespace Ragdrag.Platform.Rendering;

/// <summary>The built-in meshes of one engine by name, each created once (see <see cref="BuiltinMeshes"/>).</summary>
public sealed class MeshLibrary
{
    private readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);

    /// <summary>The library of <paramref name="engine"/>, created on first use.</summary>
    public static MeshLibrary For(Engine engine) => engine.GetOrAddService(static _ => new MeshLibrary());

    /// <summary>The shared built-in mesh <paramref name="name"/>. Throws <see cref="KeyNotFoundException"/> listing the names for another name.</summary>
    public Mesh Get(string name)
    {
        if (meshes.TryGetValue(name, out var mesh)) return mesh;
        mesh = BuiltinMeshes.Create(name) ?? throw new KeyNotFoundException($"No built-in mesh '{name}'; the names are {string.Join(", ", BuiltinMeshes.Names)}.");
        meshes[name] = mesh;
        return mesh;
    }
}
