using Ragdrag.Platform.Content;

namespace Ragdrag.App;

/// <summary>Finds the scene the App plays: content/Scenes/&lt;Name&gt;.json, the name matched without regard to case.</summary>
internal static class SceneSource
{
    public const string Folder = "Scenes";

    /// <summary>
    /// Loads the scene called <paramref name="name"/> into the current engine; false with the reason in
    /// <paramref name="error"/> when there is no such file (the known names are listed).
    /// </summary>
    /// <exception cref="ContentException">The scene file cannot be read.</exception>
    public static bool TryLoad(string name, out string error)
    {
        var store = ResourceStore.Current;
        var folder = Path.Combine(store.ContentRoot, Folder);
        var known = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToArray()
            : [];
        var match = known.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        if (match is null)
        {
            error = $"scene '{name}' not found in {folder} (known scenes: {string.Join(", ", known)})";
            return false;
        }
        store.LoadScene(Folder + "/" + match);
        error = "";
        return true;
    }
}
