using System.Collections.Concurrent;

namespace Ragdrag.Platform.Content;

/// <summary>
/// Loaders for asset types (meshes, fonts, materials, textures, animation clips): templates and
/// records store an asset field as its resource path, and these loaders turn the path back into the
/// asset. The rendering and animation code registers its loaders at start-up (built-in meshes such
/// as "Cube" among them). Registrations are process-wide and thread-safe; registering a type again
/// replaces its loader.
/// </summary>
public static class ContentAssets
{
    private static readonly ConcurrentDictionary<Type, Loader> loaders = new();

    static ContentAssets() => BuiltinAssetLoaders.RegisterAll();

    /// <summary>
    /// Registers how <typeparamref name="T"/> assets are found by path (<paramref name="load"/>: null when
    /// none exists) and how an asset gives back its path (<paramref name="pathOf"/>: null for an asset made
    /// at run time, which cannot be stored). Fields of a type derived from <typeparamref name="T"/> use
    /// this loader too unless they have their own.
    /// </summary>
    public static void Register<T>(Func<string, T?> load, Func<T, string?> pathOf) where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        ArgumentNullException.ThrowIfNull(pathOf);
        loaders[typeof(T)] = new Loader(typeof(T), path => load(path), asset => pathOf((T)asset));
    }

    /// <summary>The asset of type <typeparamref name="T"/> at <paramref name="path"/>, or null when the loader finds none.</summary>
    /// <exception cref="InvalidOperationException">No loader is registered for <typeparamref name="T"/>.</exception>
    public static T? Load<T>(string path) where T : class
    {
        var loader = Find(typeof(T)) ?? throw new InvalidOperationException(NoLoaderMessage(typeof(T)));
        return loader.Load(path) as T;
    }

    internal static Loader? Find(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            if (loaders.TryGetValue(t, out var loader)) return loader;
        return null;
    }

    internal static string NoLoaderMessage(Type type)
        => $"no asset loader is registered for {type.Name} (register one with ContentAssets.Register<{type.Name}>)";

    internal sealed record Loader(Type AssetType, Func<string, object?> Load, Func<object, string?> PathOf);
}
