using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Content;

/// <summary>
/// Reads, once at start-up, every template and font the game can load by path, so a broken one stops
/// the start with its file and field named instead of failing in every frame of play.
/// </summary>
public static class ContentCheck
{
    /// <summary>
    /// Loads every template file (*.json) and font file (*.ttf) under the store's content root, with
    /// the fonts and templates they name, and checks that the templates and objects their components
    /// need while playing are there (<see cref="RequiresTemplateAttribute"/>, <see cref="RequiresObjectAttribute"/>).
    /// The trees stay in the store, so the game does not read them again.
    /// </summary>
    /// <exception cref="ContentException">The first file that cannot be read, with its field, or the first template that lacks what a component of it needs.</exception>
    public static void LoadAll(ResourceStore store)
    {
        var root = store.ContentRoot;
        var checkedTemplates = new HashSet<(Type, string)>();
        foreach (var path in PathsOf(root, "*.json"))
            if (store.LoadTemplate(path) is { } tree) CheckNeeds(store, path, tree, checkedTemplates);
        foreach (var path in PathsOf(root, "*.ttf")) LoadFont(path);
    }

    private static void CheckNeeds(ResourceStore store, string path, SceneObject tree, HashSet<(Type, string)> checkedTemplates)
    {
        foreach (var component in tree.GetComponentsInChildren<Component>(includeInactive: true))
        {
            var type = component.GetType();
            foreach (var need in Needs<RequiresTemplateAttribute>(type))
            {
                // The template's own content is checked as a file of its own; here only that it is there.
                if (!checkedTemplates.Add((type, need.Path))) continue;
                var what = need.RootComponent is null ? "" : $" with a {need.RootComponent.Name} on its root";
                var needed = store.LoadTemplate(need.Path)
                    ?? throw new ContentException($"{path}.json: {component.SceneObject.Path} ({type.Name}) needs the template {need.Path}{what}, and {need.Path}.json is missing from the content folder");
                if (need.RootComponent is not null && TreeAddress.FindComponent(needed, need.RootComponent, 0) is null)
                    throw new ContentException($"{need.Path}.json: {type.Name} needs a {need.RootComponent.Name} on the root of this template, and it has none");
            }
            foreach (var need in Needs<RequiresBelowAttribute>(type))
            {
                if (TreeAddress.FindComponent(component.SceneObject, need.Component, 0) is not null || HasActiveBelow(component.Transform, need.Component)) continue;
                throw new ContentException($"{path}.json: {component.SceneObject.Path} ({type.Name}) needs a {need.Component.Name} on its object or an active one below it, and there is none");
            }
            foreach (var need in Needs<RequiresObjectAttribute>(type))
            {
                var found = TreeAddress.Find(component.Transform, need.Path)?.SceneObject;
                if (found is not null && (need.Component is null || TreeAddress.FindComponent(found, need.Component, 0) is not null)) continue;
                var what = need.Component is null ? "" : $" with a {need.Component.Name}";
                throw new ContentException($"{path}.json: {component.SceneObject.Path} ({type.Name}) looks up the object '{need.Path}'{what} below it by name, and "
                    + (found is null ? "there is none" : $"'{found.Path}' has no {need.Component!.Name}"));
            }
        }
    }

    private static bool HasActiveBelow(Transform t, Type component)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.SceneObject.ActiveSelf) continue;
            if (TreeAddress.FindComponent(child.SceneObject, component, 0) is not null || HasActiveBelow(child, component)) return true;
        }
        return false;
    }

    private static readonly Dictionary<(Type, Type), Attribute[]> needsByType = new();

    private static T[] Needs<T>(Type type) where T : Attribute
    {
        lock (needsByType)
        {
            if (!needsByType.TryGetValue((type, typeof(T)), out var needs))
                needsByType[(type, typeof(T))] = needs = (T[])Attribute.GetCustomAttributes(type, typeof(T), inherit: true);
            return (T[])needs;
        }
    }

    private static IEnumerable<string> PathsOf(string root, string pattern)
        => Directory.EnumerateFiles(root, pattern, SearchOption.AllDirectories)
            .Select(file => Path.ChangeExtension(Path.GetRelativePath(root, file), null).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal);

    private static void LoadFont(string path)
    {
        try
        {
            ContentAssets.Load<Font>(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
        {
            throw new ContentException($"{path}.ttf: cannot be read as a font: {e.Message}");
        }
    }

}
