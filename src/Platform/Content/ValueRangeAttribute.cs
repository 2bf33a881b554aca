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

    /// <summary>
    /// The largest size or distance from its parent, in metres, that a level's object may have: levels
    /// are tens of metres wide, and the physics library refuses bodies whose bounds are too large.
    /// </summary>
    public const double Metres = 10_000;

    /// <summary>The largest scale factor of an object.</summary>
    public const double ScaleFactor = 1_000;

    /// <summary>Positions relative to a parent.</summary>
    public static readonly ValueRangeAttribute Position = new(-Metres, Metres);

    /// <summary>Scale factors.</summary>
    public static readonly ValueRangeAttribute Scale = new(-ScaleFactor, ScaleFactor);

    /// <summary>True for a number, or a vector with every part, inside the range; true for values of any other type.</summary>
    public bool Holds(object? value) => value switch
    {
        System.Numerics.Vector2 v => Holds(v.X) && Holds(v.Y),
        System.Numerics.Vector3 v => Holds(v.X) && Holds(v.Y) && Holds(v.Z),
        System.Numerics.Vector4 v => Holds(v.X) && Holds(v.Y) && Holds(v.Z) && Holds(v.W),
        _ => ValueDecoder.AsNumber(value) is not { } number || Holds(number),
    };

    private bool Holds(double number) => number >= Min && number <= Max;

    /// <summary>The range declared on <paramref name="field"/>, or null.</summary>
    public static ValueRangeAttribute? Of(FieldInfo field) => field.GetCustomAttribute<ValueRangeAttribute>();

    /// <summary>"from 0 to 1", for messages.</summary>
    public override string ToString() => FormattableString.Invariant($"from {Min} to {Max}");
}
