using System.Collections.Concurrent;
using System.Reflection;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

/// <summary>
/// The behaviours that get a collider's collision and trigger hooks: those on the collider's
/// object and, for a collider on a child of its body, those on the body's object. Only behaviours
/// whose type overrides one of the hooks are kept, so pairs nobody listens to cost no dispatch.
/// The list is rebuilt when a component is added to or removed from either object.
/// </summary>
internal sealed class PhysicsReceivers
{
    private readonly List<Behaviour> collision = new();
    private readonly List<Behaviour> trigger = new();
    private SceneObject? own, body;
    private int ownVersion = -1, bodyVersion = -1;

    public List<Behaviour> Collision => collision;
    public List<Behaviour> Trigger => trigger;

    /// <summary>Brings the lists up to date for <paramref name="collider"/> attached to <paramref name="bodyObject"/>.</summary>
    public void Refresh(Collider collider, SceneObject? bodyObject)
    {
        var obj = collider.SceneObject;
        if (bodyObject == obj) bodyObject = null;
        if (obj == own && bodyObject == body && obj.ComponentsVersion == ownVersion && (bodyObject is null || bodyObject.ComponentsVersion == bodyVersion))
            return;
        own = obj;
        body = bodyObject;
        ownVersion = obj.ComponentsVersion;
        bodyVersion = bodyObject?.ComponentsVersion ?? -1;
        collision.Clear();
        trigger.Clear();
        Collect(obj);
        if (bodyObject is not null) Collect(bodyObject);
    }

    private void Collect(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b) continue;
            var hooks = PhysicsHookInfo.For(b.GetType());
            if ((hooks & PhysicsHooks.Collision) != 0) collision.Add(b);
            if ((hooks & PhysicsHooks.Trigger) != 0) trigger.Add(b);
        }
    }
}

[Flags]
internal enum PhysicsHooks
{
    None = 0,
    Collision = 1,
    Trigger = 2,
    JointBreak = 4,
}

/// <summary>Which physics hooks a behaviour type overrides (cached per type).</summary>
internal static class PhysicsHookInfo
{
    private static readonly ConcurrentDictionary<Type, PhysicsHooks> cache = new();

    public static PhysicsHooks For(Type type) => cache.GetOrAdd(type, Compute);

    private static PhysicsHooks Compute(Type type)
    {
        var hooks = PhysicsHooks.None;
        if (Overrides(type, nameof(Behaviour.OnCollisionEnter), typeof(Collision)) || Overrides(type, nameof(Behaviour.OnCollisionStay), typeof(Collision))
            || Overrides(type, nameof(Behaviour.OnCollisionExit), typeof(Collision)))
            hooks |= PhysicsHooks.Collision;
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter), typeof(Collider)) || Overrides(type, nameof(Behaviour.OnTriggerStay), typeof(Collider))
            || Overrides(type, nameof(Behaviour.OnTriggerExit), typeof(Collider)))
            hooks |= PhysicsHooks.Trigger;
        if (Overrides(type, nameof(Behaviour.OnJointBreak), typeof(float))) hooks |= PhysicsHooks.JointBreak;
        return hooks;
    }

    private static bool Overrides(Type type, string name, Type argument)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [argument]);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
