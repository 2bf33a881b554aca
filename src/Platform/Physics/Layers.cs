namespace Ragdrag.Platform.Physics;

/// <summary>
/// The project's named collision layers (a scene object's <see cref="Scene.SceneObject.Layer"/>).
/// Layers without a name can still be used by number. Which layers collide is the matrix of
/// <see cref="PhysicsSettings"/>; by default every layer collides with every layer, "Wall" included,
/// so screen walls stop everything that moves on the play plane.
/// </summary>
public static class Layers
{
    /// <summary>Where objects start.</summary>
    public const int Default = 0;

    /// <summary>Left out of <see cref="Physics.DefaultRaycastLayers"/>.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Invisible screen-edge walls. 8 is the first layer that is free of engine meanings.</summary>
    public const int Wall = 8;

    /// <summary>Layers are numbered 0 to 31 (one bit of a mask each).</summary>
    public const int Count = 32;

    private static readonly string[] names = CreateNames();

    private static string[] CreateNames()
    {
        var n = new string[Count];
        Array.Fill(n, "");
        n[Default] = "Default";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Wall] = "Wall";
        return n;
    }

    /// <summary>The layer number of <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0) return -1;
        return Array.IndexOf(names, name);
    }

    /// <summary>The name of a layer; "" for an unnamed one.</summary>
    public static string LayerToName(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        return names[layer];
    }

    /// <summary>A layer mask with the named layers set.</summary>
    /// <exception cref="ArgumentException">A name is not a layer of the project.</exception>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer < 0) throw new ArgumentException($"'{name}' is not a layer; the named layers are \"Default\", \"Ignore Raycast\" and \"Wall\".", nameof(layerNames));
            mask |= 1 << layer;
        }
        return mask;
    }
}
