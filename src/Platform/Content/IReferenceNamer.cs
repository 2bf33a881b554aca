namespace Ragdrag.Platform.Content;

/// <summary>Names the objects and components that fields refer to; throws a <see cref="ContentException"/> for one that cannot be stored.</summary>
internal interface IReferenceNamer
{
    ReferenceName Name(object target, string where);
}
