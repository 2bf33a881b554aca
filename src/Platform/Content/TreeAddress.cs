using System.Text;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Content;

/// <summary>
/// Addresses inside one template tree: an object by the path of names below the root ("" is the
/// root itself, "A/B" a grandchild), a component by its type name and its index among the
/// components of that type on the object.
/// </summary>
internal static class TreeAddress
{
    /// <summary>The object at <paramref name="path"/> below <paramref name="root"/>, or null.</summary>
    public static Transform? Find(Transform root, string path) => path.Length == 0 ? root : root.Find(path);

    /// <summary>
    /// The path of <paramref name="target"/> below <paramref name="root"/>; null with a reason when it is
    /// not below the root or when a sibling of the same name comes first (the path would find that one).
    /// </summary>
    public static string? PathOf(Transform root, Transform target, out string error)
    {
        var sb = new StringBuilder();
        var t = target;
        for (; t is not null && t != root; t = t.Parent)
            sb.Insert(0, sb.Length == 0 ? t.SceneObject.Name : t.SceneObject.Name + "/");
        if (t is null)
        {
            error = $"'{target.SceneObject.Path}' is not part of this template; only objects of the same file can be referenced";
            return null;
        }
        var path = sb.ToString();
        if (Find(root, path) != target)
        {
            error = $"the path '{path}' is ambiguous: siblings share a name on the way to '{target.SceneObject.Path}'; give them distinct names";
            return null;
        }
        error = "";
        return path;
    }

    /// <summary>How many components of <paramref name="component"/>'s own type come before it on its object.</summary>
    public static int IndexAmongSameType(Component component)
    {
        var type = component.GetType();
        int index = 0;
        var components = component.SceneObject.Components;
        for (int i = 0; i < components.Count && components[i] != component; i++)
            if (!components[i].IsDestroyed && type.IsInstanceOfType(components[i])) index++;
        return index;
    }

    /// <summary>The component of <paramref name="type"/> with that index on <paramref name="obj"/>, or null.</summary>
    public static Component? FindComponent(SceneObject obj, Type type, int index)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].IsDestroyed || !type.IsInstanceOfType(components[i])) continue;
            if (index-- == 0) return components[i];
        }
        return null;
    }

    /// <summary>"Name" or "Name[1]": a component type and its index among components of that type.</summary>
    public static string ComponentSelector(string typeName, int index) => index == 0 ? typeName : $"{typeName}[{index}]";

    public static bool TryParseComponentSelector(string selector, out string typeName, out int index)
    {
        index = 0;
        typeName = selector;
        int open = selector.IndexOf('[');
        if (open < 0) return selector.Length > 0;
        typeName = selector[..open];
        return typeName.Length > 0 && selector.EndsWith(']') && int.TryParse(selector.AsSpan(open + 1, selector.Length - open - 2), System.Globalization.NumberStyles.None, null, out index);
    }
}
