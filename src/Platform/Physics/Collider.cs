using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

/// <summary>Base of every collider shape. A collider without a body on itself or an ancestor is static.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps through trigger hooks and never pushes bodies.</summary>
    public bool isTrigger;
}
