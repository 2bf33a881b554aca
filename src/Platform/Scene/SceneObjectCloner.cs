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
    public static SceneObject Clone(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var copy = CloneStructure(template, map, pairs);
        foreach (var (from, to) in pairs)
        {
            if (from is Transform) continue;
            CopyFields(from, to, map);
            if (from is Behaviour fb && to is Behaviour tb && !fb.Enabled) tb.SetEnabledSilently(false);
        }
        return copy;
    }

    private static SceneObject CloneStructure(SceneObject source, Dictionary<object, object> map, List<(Component, Component)> pairs)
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
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || c.IsDestroyed) continue;
            var cc = copy.AddComponentInstance(ComponentFactory.Create(c.GetType()), attachToScene: false);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        for (int i = 0; i < st.ChildCount; i++)
        {
            var child = st.GetChild(i).SceneObject;
            if (child.IsDestroyed) continue;
            CloneStructure(child, map, pairs).Transform.SetParent(ct, worldPositionStays: false);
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
}
