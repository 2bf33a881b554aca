using System.Collections;
using System.Reflection;

namespace Ragdrag.DevTools;

/// <summary>
/// The inspector's view of the running scene (a development tool): the object tree under
/// <see cref="RootProvider"/>'s object (or the scene's roots), folded except along the way to the
/// selection, and the selected object's components with their current field values, read-only.
/// <see cref="Refresh"/> rebuilds both lists into reused storage; formatting a row writes into a
/// <see cref="TextLine"/>. Reading field values boxes them, so an open inspector allocates a little
/// every frame. Main thread only.
/// </summary>
public sealed class Inspector
{
    private readonly List<TreeRow> tree = new();
    private readonly List<FieldRow> fields = new();
    private readonly HashSet<SceneObject> unfolded = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SceneObject> foldedRoots = new(ReferenceEqualityComparer.Instance);
    private readonly ScenePicker picker = new();
    private readonly List<SceneObject> roots = new();

    /// <summary>One object of the tree: its depth below the roots, whether it has children and whether they show.</summary>
    public readonly record struct TreeRow(SceneObject Object, int Depth, bool HasChildren, bool IsUnfolded);

    /// <summary>A component's heading (<see cref="Field"/> and <see cref="Part"/> empty), one of its fields, or a part of a transform.</summary>
    public readonly record struct FieldRow(Component Component, FieldInfo? Field, TransformPart Part);

    public enum TransformPart : byte { None, Position, Rotation, Scale, WorldPosition }

    /// <summary>The object whose subtree the tree shows (the level being played); null or a destroyed object shows the scene's roots.</summary>
    public Func<SceneObject?>? RootProvider { get; set; }

    public SceneObject? Selected { get; private set; }

    /// <summary>Which page of the selection's fields a view shows (it wraps the number to its pages); back to 0 with each new selection.</summary>
    public int FieldPage { get; set; }

    public IReadOnlyList<TreeRow> Tree => tree;

    public IReadOnlyList<FieldRow> Fields => fields;

    /// <summary>Index of <see cref="Selected"/> in <see cref="Tree"/>, or -1.</summary>
    public int SelectedRow { get; private set; } = -1;

    /// <summary>Rebuilds the tree and the field list of the selection from the scene as it is now.</summary>
    public void Refresh(Scene scene)
    {
        if (Selected is { IsDestroyed: true }) Selected = null;
        roots.Clear();
        if (RootProvider?.Invoke() is { IsDestroyed: false } root) roots.Add(root);
        else
        {
            var sceneRoots = scene.RootObjects;
            for (int i = 0; i < sceneRoots.Count; i++) roots.Add(sceneRoots[i]);
        }
        if (Selected is not null && !IsUnder(Selected)) Selected = null;
        tree.Clear();
        SelectedRow = -1;
        for (int i = 0; i < roots.Count; i++) AddRows(roots[i], 0);
        fields.Clear();
        if (Selected is null) return;
        var components = Selected.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            fields.Add(new FieldRow(c, null, TransformPart.None));
            if (c is Transform)
            {
                fields.Add(new FieldRow(c, null, TransformPart.Position));
                fields.Add(new FieldRow(c, null, TransformPart.Rotation));
                fields.Add(new FieldRow(c, null, TransformPart.Scale));
                fields.Add(new FieldRow(c, null, TransformPart.WorldPosition));
                continue;
            }
            foreach (var field in SerializedFields.Of(c.GetType())) fields.Add(new FieldRow(c, field, TransformPart.None));
        }
    }

    private void AddRows(SceneObject obj, int depth)
    {
        var t = obj.Transform;
        bool open = depth == 0 ? !foldedRoots.Contains(obj) : unfolded.Contains(obj);
        if (obj == Selected) SelectedRow = tree.Count;
        // A level template not built yet shows as having children; only opening it builds it.
        bool hasChildren = obj.IsUnbuiltShell || t.ChildCount > 0;
        tree.Add(new TreeRow(obj, depth, hasChildren, open && hasChildren));
        if (!open) return;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.IsDestroyed) AddRows(child, depth + 1);
        }
    }

    private bool IsUnder(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (roots.Contains(t.SceneObject)) return true;
        return false;
    }

    /// <summary>Selects <paramref name="obj"/> (null clears the selection) and unfolds the way to it.</summary>
    public void Select(SceneObject? obj)
    {
        if (obj != Selected) FieldPage = 0;
        Selected = obj;
        for (var t = obj?.Transform.Parent; t is not null; t = t.Parent)
        {
            unfolded.Add(t.SceneObject);
            foldedRoots.Remove(t.SceneObject);
        }
    }

    /// <summary>Moves the selection <paramref name="rows"/> rows down the tree as last refreshed (up when negative), wrapping; from no selection, to the first row.</summary>
    public void SelectRow(int rows)
    {
        if (tree.Count == 0) return;
        int at = SelectedRow < 0 ? 0 : ((SelectedRow + rows) % tree.Count + tree.Count) % tree.Count;
        Select(tree[at].Object);
    }

    /// <summary>Selects the parent of the selection, inside the tree.</summary>
    public void SelectParent()
    {
        if (Selected?.Transform.Parent is { } parent && IsUnder(parent.SceneObject)) Select(parent.SceneObject);
    }

    /// <summary>Shows or hides the children of the selection (the tree's roots start unfolded, the rest folded).</summary>
    public void ToggleFold()
    {
        if (Selected is null) return;
        var set = roots.Contains(Selected) ? foldedRoots : unfolded;
        if (!set.Remove(Selected)) set.Add(Selected);
    }

    /// <summary>
    /// Selects what lies under <paramref name="pixel"/> (bottom-left origin) as <paramref name="camera"/>
    /// sees it (see <see cref="ScenePicker"/>). Returns the object, or null (the selection stays) when
    /// nothing of the tree is there.
    /// </summary>
    public SceneObject? PickAt(Scene scene, Camera camera, Vector2 pixel)
    {
        var root = RootProvider?.Invoke() is { IsDestroyed: false } own ? own : null;
        var found = picker.PickAt(scene, camera, pixel, root);
        if (found is not null) Select(found);
        return found;
    }

    /// <summary>Writes a tree row: indent, a fold mark, the name.</summary>
    public static void Format(in TreeRow row, TextLine line)
    {
        line.Clear();
        for (int i = 0; i < row.Depth; i++) line.Append("  ");
        line.Append(row.HasChildren ? (row.IsUnfolded ? "- " : "+ ") : "  ").Append(row.Object.Name);
        if (!row.Object.ActiveSelf) line.Append(" (off)");
    }

    /// <summary>Writes a field row: a heading with the component's type, or "name: value" with the value as it is now.</summary>
    public static void Format(in FieldRow row, TextLine line)
    {
        line.Clear();
        var c = row.Component;
        if (row.Field is null && row.Part == TransformPart.None)
        {
            line.Append(c.GetType().Name);
            if (c is Behaviour { Enabled: false }) line.Append(" (disabled)");
            return;
        }
        line.Append("  ");
        if (row.Part != TransformPart.None)
        {
            var t = (Transform)c;
            switch (row.Part)
            {
                case TransformPart.Position: line.Append("position: "); Append(line, t.LocalPosition); break;
                case TransformPart.Rotation: line.Append("rotation: "); Append(line, Degrees(Rotations.ToEuler(t.LocalRotation))); break;
                case TransformPart.Scale: line.Append("scale: "); Append(line, t.LocalScale); break;
                default: line.Append("world position: "); Append(line, t.Position); break;
            }
            return;
        }
        var field = row.Field!;
        line.Append(SerializedFields.KeyOf(field)).Append(": ");
        AppendValue(line, field.GetValue(c));
    }

    private static void AppendValue(TextLine line, object? value)
    {
        switch (value)
        {
            case null: line.Append("none"); break;
            case bool b: line.Append(b ? "true" : "false"); break;
            case int i: line.Append(i); break;
            case float f: line.Append(f, "0.###"); break;
            case double d: line.Append((float)d, "0.###"); break;
            case string s: line.Append('"').Append(s).Append('"'); break;
            case Enum e: line.Append(e.ToString()); break;
            case Vector2 v: line.Append('(').Append(v.X, "0.###").Append(", ").Append(v.Y, "0.###").Append(')'); break;
            case Vector3 v: Append(line, v); break;
            case Quaternion q: Append(line, Degrees(Rotations.ToEuler(q))); break;
            case Color c: line.Append("rgba(").Append(c.R, "0.##").Append(", ").Append(c.G, "0.##").Append(", ").Append(c.B, "0.##").Append(", ").Append(c.A, "0.##").Append(')'); break;
            case SceneObject o: line.Append("-> ").Append(o.Name); break;
            case Component c: line.Append("-> ").Append(c.SceneObject.Name).Append(" (").Append(c.GetType().Name).Append(')'); break;
            case Mesh m: line.Append("mesh ").Append(m.Name); break;
            case Material m: line.Append("material ").Append(m.name); break;
            case Font f: line.Append("font ").Append(f.Name); break;
            case ICollection list: line.Append('[').Append(list.Count).Append(list.Count == 1 ? " item]" : " items]"); break;
            default: line.Append('{').Append(value.GetType().Name).Append('}'); break;
        }
    }

    /// <summary>Angles rounded to hundredths of a degree, 360 read as 0, so a level turn does not show as 359.999.</summary>
    private static Vector3 Degrees(Vector3 euler)
    {
        static float Round(float a)
        {
            a = MathF.Round(a * 100f) / 100f;
            return a >= 360f || a <= -360f || a == 0f ? 0f : a;
        }
        return new Vector3(Round(euler.X), Round(euler.Y), Round(euler.Z));
    }

    private static void Append(TextLine line, Vector3 v)
        => line.Append('(').Append(v.X, "0.###").Append(", ").Append(v.Y, "0.###").Append(", ").Append(v.Z, "0.###").Append(')');
}
