namespace Ragdrag.Platform.Content;

/// <summary>
/// Marks a base class whose subclasses the build lists ahead, in declaration order, with their
/// constructors (<see cref="SubclassLists"/>), for code that picks one of them without scanning the
/// program's types.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ListSubclassesAttribute : Attribute;
