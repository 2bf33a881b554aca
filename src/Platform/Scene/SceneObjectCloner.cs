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
    /// references into the rest of the template are unset until <see cref="BuildShell"/> builds it, so
    /// nothing written through the shell can reach the shared template.
    /// </summary>
    public static SceneObject CloneShell(SceneObject template) => Copy(template, asShell: true);

    private static SceneObject Copy(SceneObject template, bool asShell)
    {
        var copy = new Copying(asShell ? template : null);
        var root = CloneStructure(template, copy, asShell);
        copy.CopyPairs();
        copy.FinishShells();
        return root;
    }

    /// <summary>
    /// Copies of the children of the shell's template, detached, for <paramref name="shellObject"/> to
    /// adopt; the shell's unset references into the template are set to those copies.
    /// </summary>
    public static List<SceneObject> BuildShell(SceneObject shellObject, TemplateShell shell)
    {
        var copy = new Copying(shellTemplate: null);
        var template = shell.Template;
        copy.Map[template] = shellObject;
        copy.Map[template.Transform] = shellObject.Transform;
        for (int i = 0; i < shell.OwnComponents.Length; i++) copy.Map[shell.TemplateComponents[i]] = shell.OwnComponents[i];
        var built = new List<SceneObject>();
        foreach (var child in template.Transform.BuiltChildren!)
            if (!child.SceneObject.IsDestroyed) built.Add(CloneStructure(child.SceneObject, copy, asShell: false));
        copy.CopyPairs();
        copy.FinishShells();
        foreach (var reference in shell.References)
            if (copy.Map.TryGetValue(reference.Target, out var target)) reference.SetIfUnset(target);
        return built;
    }

    private static SceneObject CloneStructure(SceneObject source, Copying copying, bool asShell)
    {
        var map = copying.Map;
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer, TemplateSource = source.TemplateSource };
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        var st = source.Transform;
        var ct = copy.Transform;
        ct.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
        ct.LocalScale = st.LocalScale;
        map[st] = ct;
        var components = source.Components;
        List<Component>? from = asShell ? new() : null, own = asShell ? new() : null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || c.IsDestroyed) continue;
            var cc = copy.AddComponentInstance(ComponentFactory.Create(c.GetType()), attachToScene: false);
            map[c] = cc;
            copying.Pairs.Add((c, cc));
            from?.Add(c);
            own?.Add(cc);
        }
        if (source.Shell is { } shell)
        {
            copying.Shells.Add((copy, shell));
            return copy;
        }
        if (asShell)
        {
            copying.NewShell = (copy, from!.ToArray(), own!.ToArray());
            return copy;
        }
        var children = st.BuiltChildren!;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.IsDestroyed) continue;
            CloneStructure(children[i].SceneObject, copying, asShell: false).Transform.SetParent(ct, worldPositionStays: false);
        }
        return copy;
    }

    /// <summary>One copy in progress: what was copied to what, the components whose fields are still to copy, the shells in it.</summary>
    private sealed class Copying
    {
        // Set while copying a template as a shell: references below its root are left unset.
        private readonly SceneObject? shellTemplate;
        private readonly List<ShellReference> unset = new();

        public Copying(SceneObject? shellTemplate) => this.shellTemplate = shellTemplate;

        public Dictionary<object, object> Map { get; } = new(ReferenceEqualityComparer.Instance);

        public List<(Component From, Component To)> Pairs { get; } = new();

        /// <summary>Shells met in the tree, copied as shells once every field is copied.</summary>
        public List<(SceneObject Copy, TemplateShell Shell)> Shells { get; } = new();

        public (SceneObject Root, Component[] From, Component[] Own)? NewShell { get; set; }

        public void CopyPairs()
        {
            foreach (var (from, to) in Pairs)
            {
                CopyFields(from, to);
                if (from is Behaviour fb && to is Behaviour tb && !fb.Enabled) tb.SetEnabledSilently(false);
            }
        }

        public void FinishShells()
        {
            foreach (var (copy, shell) in Shells) copy.Shell = shell.CopyFor(Map);
            if (NewShell is var (root, from, own)) root.Shell = new TemplateShell(shellTemplate!, from, own, unset.ToArray());
        }

        private void CopyFields(object from, object to)
        {
            foreach (var field in SerializedFields.Of(from.GetType()))
                field.SetValue(to, CloneValue(field.GetValue(from), new ShellReference(to, field, -1, null!)));
            if (to is Component component) component.NotifyStoredFieldsWritten();
        }

        /// <summary>The copy of <paramref name="value"/>, which goes into <paramref name="slot"/> (its target not set yet).</summary>
        private object? CloneValue(object? value, ShellReference slot)
        {
            switch (value)
            {
                case null: return null;
                case string: return value;
                case SceneObject or Component:
                    if (Map.TryGetValue(value, out var mapped)) return mapped;
                    if (shellTemplate is not null && IsBelow(value, shellTemplate))
                    {
                        unset.Add(slot with { Target = value });
                        return null;
                    }
                    return value;
            }
            var type = value.GetType();
            if (type.IsValueType) return value;
            if (value is Array array)
            {
                var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
                Map[array] = copy; // a shell's unset slots find their copies through it
                for (int i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i), new ShellReference(copy, null, i, null!)), i);
                return copy;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)value;
                var copy = (IList)Activator.CreateInstance(type, list.Count)!;
                Map[list] = copy;
                for (int i = 0; i < list.Count; i++) copy.Add(CloneValue(list[i], new ShellReference(copy, null, i, null!)));
                return copy;
            }
            if (SerializedFields.IsDataClass(type))
            {
                if (Map.TryGetValue(value, out var done)) return done;
                var copy = Activator.CreateInstance(type, nonPublic: true)!;
                Map[value] = copy;
                CopyFields(value, copy);
                return copy;
            }
            return value;
        }

        private static bool IsBelow(object value, SceneObject root)
        {
            var t = value is SceneObject o ? o.Transform : ((Component)value).Transform;
            for (t = t.Parent; t is not null; t = t.Parent)
                if (t == root.Transform) return true;
            return false;
        }
    }
}
