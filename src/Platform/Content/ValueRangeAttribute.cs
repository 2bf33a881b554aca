using System.Reflection;

namespace Ragdrag.Platform.Content;

/// <summary>
/// The inclusive range a stored number field takes. A template whose value lies outside is refused
/// with its file and field; a settings file's value is clamped into it (see <see cref="JsonRecord.TryReadEachField"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ValueRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;

    /// <summary>The range declared on <paramref name="field"/>, or null.</summary>
    public static ValueRangeAttribute? Of(FieldInfo field) => field.GetCustomAttribute<ValueRangeAttribute>();

    /// <summary>"from 0 to 1", for messages.</summary>
    public override string ToString() => FormattableString.Invariant($"from {Min} to {Max}");
}
