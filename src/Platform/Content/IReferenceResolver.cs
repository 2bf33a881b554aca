namespace Ragdrag.Platform.Content;

/// <summary>Finds the object or component that a stored reference names.</summary>
internal interface IReferenceResolver
{
    /// <summary>The target of <paramref name="name"/>, which must fit <paramref name="expected"/>; throws a <see cref="ContentException"/> when broken.</summary>
    object Resolve(ReferenceName name, Type expected, string where);
}
