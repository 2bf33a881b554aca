using System.Collections;
using System.Reflection;

namespace Ragdrag.Platform.Scene;

/// <summary>
/// Deep copy of a scene-object tree for <see cref="SceneObject.Instantiate(SceneObject, Transform?)"/>.
/// The copy is detached while it is built, so no hook runs before every field is in place.
/// Stored fields are copied; arrays, lists and data classes are copied element by element; objects,
/// transforms and components of the copied tree are replaced by their copies; anything else
/// (assets such as meshes or fonts, objects outside the tree) is shared.
/// </summary>
internal static class SceneObjectCloner
{
    /// <summary>A copy of the whole tree; a template shell in it is copied as a shell.</summary>
    public static SceneObject Clone(SceneObject template) => Copy(template, asShell: false);

    /// <summary>
    /// A template shell of <paramref name="template"/>: the root with its settings and components, whose
    /// references into the rest of the template point there until <see cref="BuildShell"/> builds it.
    /// </summary>
    public static SceneObject CloneShell(SceneObject template) => Copy(template, asShell: true);

    private static SceneObject Copy(SceneObject template, bool asShell)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var copy = CloneStructure(template, map, pairs, asShell);
        CopyPairs(pairs, map);
        return copy;
    }

    /// <summary>
    /// Copies of the children of the shell's template, detached, for <paramref name="shellObject"/> to
    /// adopt; the shell's own components are pointed at those copies where they referred into the template.
    /// </summary>
    public static List<SceneObject> BuildShell(SceneObject shellObject, TemplateShell shell)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var template = shell.Template;
        map[template] = shellObject;
        map[template.Transform] = shellObject.Transform;
        for (int i = 0; i < shell.OwnComponents.Length; i++) map[shell.TemplateComponents[i]] = shell.OwnComponents[i];
        var built = new List<SceneObject>();
        foreach (var child in template.Transform.BuiltChildren)
            if (!child.SceneObject.IsDestroyed) built.Add(CloneStructure(child.SceneObject, map, pairs, asShell: false));
        CopyPairs(pairs, map);
        var visited = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var own in shell.OwnComponents)
            if (!own.IsDestroyed) RemapFields(own, map, visited);
        return built;
    }

    private static void CopyPairs(List<(Component From, Component To)> pairs, Dictionary<object, object> map)
    {
        foreach (var (from, to) in pairs)
        {
            if (from is Transform) continue;
            CopyFields(from, to, map);
            if (from is Behaviour fb && to is Behaviour tb && !fb.Enabled) tb.SetEnabledSilently(false);
        }
    }

    private static SceneObject CloneStructure(SceneObject source, Dictionary<object, object> map, List<(Component, Component)> pairs, bool asShell)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer, TemplateSource = source.TemplateSource };
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        var st = source.Transform;
        var ct = copy.Transform;
        ct.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
        ct.LocalScale = st.LocalScale;
        map[st] = ct;
        pairs.Add((st, ct));
        var components = source.Components;
        List<Component>? from = asShell ? new() : null, own = asShell ? new() : null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || c.IsDestroyed) continue;
            var cc = copy.AddComponentInstance(ComponentFactory.Create(c.GetType()), attachToScene: false);
            map[c] = cc;
            pairs.Add((c, cc));
            from?.Add(c);
            own?.Add(cc);
        }
        if (source.Shell is { } shell)
        {
            copy.Shell = shell.CopyFor(map);
            return copy;
        }
        if (asShell)
        {
            copy.Shell = new TemplateShell(source, from!.ToArray(), own!.ToArray());
            return copy;
        }
        foreach (var child in st.BuiltChildren)
        {
            if (child.SceneObject.IsDestroyed) continue;
            CloneStructure(child.SceneObject, map, pairs, asShell: false).Transform.SetParent(ct, worldPositionStays: false);
        }
        return copy;
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var field in SerializedFields.Of(from.GetType()))
            field.SetValue(to, CloneValue(field.GetValue(from), map));
    }

    private static object? CloneValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            for (int i = 0; i < list.Count; i++) copy.Add(CloneValue(list[i], map));
            return copy;
        }
        if (SerializedFields.IsDataClass(type))
        {
            if (map.TryGetValue(value, out var done)) return done;
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            map[value] = copy;
            CopyFields(value, copy, map);
            return copy;
        }
        return value;
    }

    /// <summary>Points the references of <paramref name="obj"/>'s stored fields through <paramref name="map"/>, in place: what <see cref="CloneValue"/> would have copied stays the same instance.</summary>
    private static void RemapFields(object obj, Dictionary<object, object> map, HashSet<object> visited)
    {
        foreach (var field in SerializedFields.Of(obj.GetType()))
        {
            var value = field.GetValue(obj);
            var remapped = Remap(value, map, visited);
            if (!ReferenceEquals(value, remapped)) field.SetValue(obj, remapped);
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map, HashSet<object> visited)
    {
        switch (value)
        {
            case null or string: return value;
            case SceneObject or Component: return map.TryGetValue(value, out var mapped) ? mapped : value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (value is Array array)
        {
            if (!type.GetElementType()!.IsValueType)
                for (int i = 0; i < array.Length; i++) array.SetValue(Remap(array.GetValue(i), map, visited), i);
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            for (int i = 0; i < list.Count; i++) list[i] = Remap(list[i], map, visited);
        }
        else if (SerializedFields.IsDataClass(type) && visited.Add(value))
        {
            RemapFields(value, map, visited);
        }
        return value;
    }
}
