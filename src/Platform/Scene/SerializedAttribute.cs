namespace Ragdrag.Platform.Scene;

/// <summary>Marks a non-public field as a designer setting: templates store it and copies carry it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute { }
