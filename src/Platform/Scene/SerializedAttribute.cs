namespace Ragdrag.Platform.Scene;

/// <summary>
/// Marks a non-public field as a designer setting: templates store it and copies carry it. The
/// backing field of a setting that is a property gives the property's name as <see cref="Key"/>,
/// so files name the setting, not the field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute(string? key = null) : Attribute
{
    /// <summary>The name the field is stored under; null stores it under its own name.</summary>
    public string? Key { get; } = key;
}
