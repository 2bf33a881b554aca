namespace Ragdrag.Platform.Scene;

/// <summary>
/// Marks a component whose object keeps templates as its children and plays copies of them. The
/// engine's resource store reads such a child, when it is an instance of a template file without
/// overrides, as a template shell: the object with its name, settings and root components, whose
/// objects below are built the first time it goes live or its children are looked at. A template that
/// is never played then costs next to nothing at start-up.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class TemplateHolderAttribute : Attribute
{
}
