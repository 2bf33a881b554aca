using System.Globalization;
using System.Reflection;
using Ragdrag.Platform.Content;

namespace Ragdrag.Editor;

/// <summary>How a field is edited in place: a number typed in, a switch clicked, a choice stepped through, a text typed in, two numbers "x y" typed in.</summary>
public enum FieldKind { Number, Switch, Choice, Text, Pair }

/// <summary>
/// A stored field of a component of an edited object, by the component's place among the object's
/// components and the field's name ("par.grabs" for a field of a settings record), so it still names
/// the same field after undo reads the tree again.
/// </summary>
public sealed record EditableField(int ComponentIndex, string FieldPath, string Label, FieldKind Kind)
{
    /// <summary>Numbers without their own range keep to what a level holds anywhere (metres, seconds, counts).</summary>
    private static readonly ValueRangeAttribute DefaultRange = ValueRangeAttribute.Position;

    /// <summary>The level's outcome flags are raised in play, never set by a designer.</summary>
    private static readonly string[] OutcomeFlags = ["clearLevel", "failLevel", "retryLevel"];

    /// <summary>The fields an editor shows for <paramref name="obj"/>: numbers, switches, choices and texts of each component, one settings record deep.</summary>
    public static List<EditableField> Of(SceneObject obj)
    {
        var fields = new List<EditableField>();
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var type = components[i].GetType();
            if (components[i] is Transform) continue;
            string typeName = type.Name;
            foreach (var f in SerializedFields.Of(type))
            {
                var key = SerializedFields.KeyOf(f);
                if (components[i] is Level && Array.IndexOf(OutcomeFlags, key) >= 0) continue;
                if (KindOf(f.FieldType) is { } kind) fields.Add(new EditableField(i, key, $"{typeName}.{key}", kind));
                else if (SerializedFields.IsDataClass(f.FieldType) && f.GetValue(components[i]) is not null)
                    foreach (var inner in SerializedFields.Of(f.FieldType))
                        if (KindOf(inner.FieldType) is { } innerKind)
                        {
                            var innerKey = SerializedFields.KeyOf(inner);
                            fields.Add(new EditableField(i, key + "." + innerKey, $"{typeName}.{key}.{innerKey}", innerKind));
                        }
            }
        }
        return fields;
    }

    /// <summary>The value as the editor shows it.</summary>
    public string Show(SceneObject obj)
    {
        if (!Resolve(obj, out var owner, out var field)) return "?";
        return field.GetValue(owner) switch
        {
            bool b => b ? "on" : "off",
            float x => float.IsPositiveInfinity(x) ? "none" : x.ToString("0.###", CultureInfo.InvariantCulture),
            Vector2 v => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.###} {v.Y:0.###}"),
            double x => x.ToString("0.###", CultureInfo.InvariantCulture),
            IFormattable v => v.ToString(null, CultureInfo.InvariantCulture),
            string s => s,
            var v => v?.ToString() ?? "",
        };
    }

    /// <summary>The next value of a switch (on/off) or a choice (the next name, after the last the first).</summary>
    public string Next(SceneObject obj)
    {
        if (!Resolve(obj, out var owner, out var field)) return "";
        var value = field.GetValue(owner);
        if (value is bool b) return b ? "off" : "on";
        if (field.FieldType.IsEnum)
        {
            var names = Enum.GetNames(field.FieldType);
            int at = Array.IndexOf(names, value!.ToString());
            return names[(at + 1) % names.Length];
        }
        return Show(obj);
    }

    /// <summary>
    /// Sets the field of the object at <paramref name="path"/> from <paramref name="input"/> as one undo
    /// step; false with the reason when it does not parse or lies outside the field's range (nothing changes then).
    /// </summary>
    public bool Set(EditedLevel level, string path, string input, out string problem)
    {
        if (LevelEdits.Find(level.Root, path) is not { } obj || !Resolve(obj, out _, out var field))
        {
            problem = $"'{path}' has no field {Label}";
            return false;
        }
        if (!TryParse(field, input.Trim(), out var value, out problem)) return false;
        return level.Change(root =>
        {
            var edited = LevelEdits.Find(root, path)!;
            Resolve(edited, out var owner, out var f);
            f.SetValue(owner, value);
            edited.Components[ComponentIndex].NotifyStoredFieldsWritten();
        }, out problem);
    }

    private bool TryParse(FieldInfo field, string input, out object? value, out string problem)
    {
        var type = field.FieldType;
        value = null;
        problem = "";
        if (type == typeof(string))
        {
            if (input.Length > 200) problem = $"{Label} takes at most 200 characters";
            value = input;
            return problem.Length == 0;
        }
        if (type == typeof(bool))
        {
            bool? b = input.ToLowerInvariant() switch { "on" or "true" or "yes" => true, "off" or "false" or "no" => false, _ => null };
            if (b is null) problem = $"{Label} is on or off";
            value = b;
            return b is not null;
        }
        if (type.IsEnum)
        {
            if (Enum.TryParse(type, input, ignoreCase: true, out var e) && Enum.IsDefined(type, e!) && !char.IsDigit(input[0]))
            {
                value = e;
                return true;
            }
            problem = $"{Label} is one of {string.Join(", ", Enum.GetNames(type))}";
            return false;
        }
        if (type == typeof(Vector2))
        {
            var parts = input.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            var range2 = ValueRangeAttribute.Of(field) ?? DefaultRange;
            if (parts.Length == 2 && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
                && float.IsFinite(x) && float.IsFinite(y) && range2.Holds(new Vector2(x, y)))
            {
                value = new Vector2(x, y);
                return true;
            }
            problem = $"{Label} takes two numbers \"x y\" {range2}";
            return false;
        }
        if (!double.TryParse(input, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !double.IsFinite(number))
        {
            problem = $"{Label} takes a number, like 1.5";
            return false;
        }
        var range = ValueRangeAttribute.Of(field) ?? DefaultRange;
        try
        {
            value = Convert.ChangeType(type == typeof(int) ? Math.Round(number) : number, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            value = null;
        }
        if (value is null || !range.Holds(value) || (type == typeof(int) && Math.Round(number) != number))
        {
            problem = $"{Label} takes {(type == typeof(int) ? "a whole number" : "a number")} {range}";
            value = null;
            return false;
        }
        return true;
    }

    private bool Resolve(SceneObject obj, out object owner, out FieldInfo field)
    {
        owner = null!;
        field = null!;
        if (ComponentIndex >= obj.Components.Count) return false;
        object current = obj.Components[ComponentIndex];
        var names = FieldPath.Split('.');
        for (int i = 0; i < names.Length; i++)
        {
            var f = Array.Find(SerializedFields.Of(current.GetType()), x => SerializedFields.KeyOf(x) == names[i]);
            if (f is null) return false;
            if (i == names.Length - 1)
            {
                owner = current;
                field = f;
                return true;
            }
            if (f.GetValue(current) is not { } inner) return false;
            current = inner;
        }
        return false;
    }

    private static FieldKind? KindOf(Type type)
    {
        if (type == typeof(bool)) return FieldKind.Switch;
        if (type.IsEnum) return FieldKind.Choice;
        if (type == typeof(string)) return FieldKind.Text;
        if (type == typeof(float) || type == typeof(double) || type == typeof(int)) return FieldKind.Number;
        if (type == typeof(Vector2)) return FieldKind.Pair;
        return null;
    }
}
