namespace Ragdrag.Platform.Scene;

/// <summary>
/// Sets where a behaviour's frame, late-frame and physics-step hooks run relative to others:
/// lower first, ties in the order the behaviours were enabled. The orders are the named points of
/// <see cref="UpdateOrder"/>; the default is <see cref="UpdateOrder.Default"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    /// <summary>Lower runs first; 0 by default.</summary>
    public int Order { get; } = order;
}
