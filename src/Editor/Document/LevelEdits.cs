using System.Globalization;
using System.Text.Json.Nodes;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Mathematics;

namespace Ragdrag.Editor;

/// <summary>
/// The edits of the editor, each one undo step of an <see cref="EditedLevel"/>. Objects are named by
/// their path below the level's root ("Player/Ragdoll"). A part of a placed template (a ragdoll's
/// bone) is never changed alone: moving, turning, scaling, deleting or duplicating it acts on the
/// outermost template instance that holds it (<see cref="Movable"/>). Structural edits (place,
/// delete, duplicate) are made on the file's JSON and read back, so they obey the reader's rules.
/// </summary>
public static class LevelEdits
{
    /// <summary>Positions are kept to centimetres and turns to a hundredth of a degree, so files show round numbers.</summary>
    private const int Digits = 2;

    /// <summary>
    /// The object an edit of <paramref name="path"/> acts on: the outermost template instance on the
    /// way down (so a bone gives its ragdoll), else the deepest object of the path that exists; null
    /// with the reason for the level's root or a path of nothing.
    /// </summary>
    public static SceneObject? Movable(SceneObject root, string path, out string problem)
    {
        problem = "";
        SceneObject? found = null;
        var t = root.Transform;
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var child = t.Find(name);
            if (child is null) break;
            t = child;
            found = t.SceneObject;
            if (found.TemplateSource is not null) return found;
        }
        if (found is null) problem = path.Length == 0 ? "the level itself cannot be moved; select one of its objects" : $"'{path}' is not an object of the level";
        return found;
    }

    /// <summary>The path of <paramref name="obj"/> below <paramref name="root"/> ("" for the root itself).</summary>
    public static string PathOf(SceneObject root, SceneObject obj)
    {
        string path = "";
        for (var t = obj.Transform; t is not null && t != root.Transform; t = t.Parent)
            path = path.Length == 0 ? t.SceneObject.Name : t.SceneObject.Name + "/" + path;
        return path;
    }

    /// <summary>The object at <paramref name="path"/> below <paramref name="root"/> (the root for ""), or null.</summary>
    public static SceneObject? Find(SceneObject root, string path) => path.Length == 0 ? root : root.Transform.Find(path)?.SceneObject;

    /// <summary>Places <paramref name="entry"/> with its origin at <paramref name="at"/> on the play plane; the new object's path, or null with the reason.</summary>
    public static string? Place(EditedLevel level, PaletteEntry entry, Vector2 at, out string problem)
    {
        var file = JsonNode.Parse(level.Text)!.AsObject();
        var parent = entry.ParentPath.Length == 0 ? file : FindNode(file, entry.ParentPath);
        if (parent is null)
        {
            problem = $"{entry.Label} goes under '{entry.ParentPath}', which the level does not have";
            return null;
        }
        var node = entry.NewNode();
        string name = UniqueName(parent, entry.Name);
        node["name"] = name;
        node["position"] = Numbers(Round(at.X), Round(at.Y), 0f);
        Children(parent).Add(node);
        if (!level.ChangeText(file.ToJsonString(), out problem)) return null;
        return entry.ParentPath.Length == 0 ? name : entry.ParentPath + "/" + name;
    }

    /// <summary>Removes the object at <paramref name="path"/> (a whole template instance for a part of one).</summary>
    public static bool Delete(EditedLevel level, string path, out string problem)
    {
        if (!StructuralTarget(level, path, out var file, out var parent, out var node, out problem)) return false;
        Children(parent!).Remove(node);
        return level.ChangeText(file!.ToJsonString(), out problem);
    }

    /// <summary>Copies the object at <paramref name="path"/> beside it, one grid step to the right and up; the copy's path, or null.</summary>
    public static string? Duplicate(EditedLevel level, string path, float offset, out string problem)
    {
        if (!StructuralTarget(level, path, out var file, out var parent, out var node, out problem)) return null;
        var copy = node!.DeepClone().AsObject();
        string name = UniqueName(parent!, BaseName((string)node["name"]!));
        copy["name"] = name;
        var p = copy["position"] as JsonArray;
        float x = p is null ? 0f : (float)p[0]!, y = p is null ? 0f : (float)p[1]!, z = p is null ? 0f : (float)p[2]!;
        copy["position"] = Numbers(Round(x + offset), Round(y + offset), z);
        var siblings = Children(parent!);
        siblings.Insert(siblings.IndexOf(node) + 1, copy);
        if (!level.ChangeText(file!.ToJsonString(), out problem)) return null;
        string original = LevelPathOf(level, path);
        int slash = original.LastIndexOf('/');
        return slash < 0 ? name : original[..(slash + 1)] + name;
    }

    /// <summary>Puts the object at <paramref name="path"/> (its template, for a part) at local x, y on its plane; its z stays.</summary>
    public static bool Move(EditedLevel level, string path, Vector2 local, out string problem)
        => Transform(level, path, out problem, t => t.LocalPosition = new Vector3(Round(local.X), Round(local.Y), t.LocalPosition.Z));

    /// <summary>Turns the object at <paramref name="path"/> to <paramref name="degrees"/> about z (its x and y turns stay).</summary>
    public static bool Rotate(EditedLevel level, string path, float degrees, out string problem)
        => Transform(level, path, out problem, t =>
        {
            var e = EulerHints.LocalEuler(t);
            EulerHints.SetLocalEuler(t, new Vector3(e.X, e.Y, Rotations.Wrap360(MathF.Round(degrees, Digits))));
        });

    /// <summary>Gives the object at <paramref name="path"/> the x and y scale of <paramref name="scale"/> (its z stays).</summary>
    public static bool Scale(EditedLevel level, string path, Vector2 scale, out string problem)
    {
        if (!(MathF.Abs(scale.X) is > 0f and <= (float)ValueRangeAttribute.ScaleFactor) || !(MathF.Abs(scale.Y) is > 0f and <= (float)ValueRangeAttribute.ScaleFactor))
        {
            problem = $"a scale is more than 0 and at most {ValueRangeAttribute.ScaleFactor}";
            return false;
        }
        return Transform(level, path, out problem, t => t.LocalScale = new Vector3(Round(scale.X), Round(scale.Y), t.LocalScale.Z));
    }

    /// <summary>The path of what an edit of <paramref name="path"/> acts on (the template that holds a part), or the path itself when nothing is there.</summary>
    public static string LevelPathOf(EditedLevel level, string path)
        => Movable(level.Root, path, out _) is { } target ? PathOf(level.Root, target) : path;

    private static bool Transform(EditedLevel level, string path, out string problem, Action<Transform> change)
    {
        var target = Movable(level.Root, path, out problem);
        if (target is null) return false;
        string at = PathOf(level.Root, target);
        return level.Change(root => change(Find(root, at)!.Transform), out problem);
    }

    private static bool StructuralTarget(EditedLevel level, string path, out JsonObject? file, out JsonObject? parent, out JsonObject? node, out string problem)
    {
        file = parent = node = null;
        if (Movable(level.Root, path, out problem) is not { } target) return false;
        string at = PathOf(level.Root, target);
        file = JsonNode.Parse(level.Text)!.AsObject();
        int slash = at.LastIndexOf('/');
        parent = slash < 0 ? file : FindNode(file, at[..slash]);
        node = FindNode(file, at);
        if (parent is not null && node is not null) return true;
        problem = $"'{at}' is not in the level file";
        return false;
    }

    /// <summary>The object node at <paramref name="path"/> among the file's own children (not inside an instance).</summary>
    private static JsonObject? FindNode(JsonObject file, string path)
    {
        JsonObject? node = file;
        foreach (var name in path.Split('/'))
        {
            if (node?["children"] is not JsonArray children) return null;
            node = null;
            foreach (var child in children)
                if (child is JsonObject o && (string?)o["name"] == name)
                {
                    node = o;
                    break;
                }
        }
        return node;
    }

    private static JsonArray Children(JsonObject parent)
    {
        if (parent["children"] is JsonArray children) return children;
        children = new JsonArray();
        parent["children"] = children;
        return children;
    }

    /// <summary><paramref name="name"/>, or the first of name2, name3, … that no sibling under <paramref name="parent"/> has.</summary>
    private static string UniqueName(JsonObject parent, string name)
    {
        var taken = new HashSet<string>(StringComparer.Ordinal);
        if (parent["children"] is JsonArray children)
            foreach (var child in children)
                if (child?["name"] is JsonValue v) taken.Add((string)v!);
        if (!taken.Contains(name)) return name;
        for (int i = 2; ; i++)
        {
            string candidate = name + i.ToString(CultureInfo.InvariantCulture);
            if (!taken.Contains(candidate)) return candidate;
        }
    }

    private static string BaseName(string name) => name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9') is { Length: > 0 } b ? b : name;

    private static JsonArray Numbers(float x, float y, float z) => new(JsonValue.Create(x), JsonValue.Create(y), JsonValue.Create(z));

    private static float Round(float value) => MathF.Round(value, Digits);
}
