using Ragdrag.Platform.Content;
using Scene = Ragdrag.Platform.Scene.Scene;

namespace Ragdrag.App;

/// <summary>Makes a scene file of the content folder, <c>content/Scenes/NAME.json</c>, the engine's scene.</summary>
internal static class SceneSource
{
    public const string Folder = "Scenes";

    /// <summary>Loads the scene called <paramref name="name"/>; null with the reason in <paramref name="error"/> when it is missing or broken.</summary>
    public static Scene? Load(string name, out string error)
    {
        error = "";
        try
        {
            var store = ResourceStore.Current;
            var path = Folder + "/" + name;
            if (!store.Exists(path))
            {
                error = $"scene '{name}' not found (known scenes: {string.Join(", ", KnownScenes(store.ContentRoot))})";
                return null;
            }
            return store.LoadScene(path);
        }
        catch (Exception e) when (e is ContentException or DirectoryNotFoundException)
        {
            error = e.Message;
            return null;
        }
    }

    private static IEnumerable<string> KnownScenes(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, Folder);
        return Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal)
            : [];
    }
}
