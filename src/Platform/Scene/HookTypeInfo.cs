/*
 * Reflects over a behaviour type to build the hook mask and order that HookRegistry copies onto a
 * behaviour when it first registers, caching the pair by type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ragdrag.Platform.Scene;

/// <summary>Which per-frame hooks a behaviour type overrides and its execution order, worked out once per type.</summary>
internal static class HookTypeInfo
{
    private static readonly ConcurrentDictionary<Type, (HookMask Mask, int Order)> cache = new();

    public static (HookMask Mask, int Order) For(Type type) => cache.GetOrAdd(type, Compute);

    private static (HookMask, int) Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, nameof(Behaviour.OnFrame))) mask |= HookMask.Frame;
        if (Overrides(type, nameof(Behaviour.OnLateFrame))) mask |= HookMask.LateFrame;
        if (Overrides(type, nameof(Behaviour.OnPhysicsStep))) mask |= HookMask.PhysicsStep;
        int order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        return (mask, order);
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override traces back to the slot Behaviour declares but is itself declared in a
        // subclass. A method that hides the hook with "new" has another base definition, so it
        // does not count.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
