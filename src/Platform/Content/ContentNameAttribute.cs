namespace Ragdrag.Platform.Content;

/// <summary>
/// The name content stores a component class under, in place of its class name: a renamed class keeps
/// reading the files written before, and one of two classes of the same name can take another.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ContentNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
