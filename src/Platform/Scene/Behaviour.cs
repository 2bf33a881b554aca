using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Scene;

/// <summary>
/// A component with an enabled flag and hooks. A behaviour is live while it is enabled, not
/// destroyed, and its object is in a scene and active in the hierarchy; only live behaviours get
/// hooks. Every hook runs on the main thread; an exception that escapes one is logged by the frame
/// loop (naming the component, its object and the hook) and the frame goes on.
/// The frame order is written in <see cref="Hosting.FrameLoop"/>.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    /// <summary>Turning a behaviour off runs its disable hook (when it was live); on runs its enable hook.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            RefreshLive();
        }
    }

    /// <summary>True while the behaviour gets hooks.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    /// <summary>True once the start hook has run.</summary>
    public bool HasStarted { get; internal set; }

    internal HookMask Hooks;
    internal HookMask ListMembership;
    internal int ExecutionOrder;
    internal long EnableSequence;
    internal bool IsStartPending;

    /// <summary>Becomes live: added to an active object in a scene, enabled, or its object activated.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Stops being live: disabled, its object deactivated, or destroyed (before <see cref="OnDestroy"/>).</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Once, in the start phase of the first frame in which the behaviour is live, before its first frame hook.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Every frame, in the frame phase.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Every frame after all frame hooks.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>Every fixed step, before the physics world steps; <see cref="Time.DeltaTime"/> reads as the fixed step.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Authoring only: run by the App's author command before templates are written back.</summary>
    protected internal virtual void OnValidate() { }

    /// <summary>When the end-of-frame destruction removes the behaviour or its object.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>After the world step of the fixed step in which a trigger and another collider, one of them on this object or on a child that belongs to this object's rigidbody, start to overlap; <paramref name="other"/> is the other one.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>In every later fixed step while that overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }
    /// <summary>In the fixed step in which that overlap ends.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>After the world step of the fixed step in which a collider of this object (or a child collider of this object's rigidbody) starts to touch another, with the contact seen from this side.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>In every later fixed step while the two keep touching.</summary>
    protected internal virtual void OnCollisionStay(Collision collision) { }
    /// <summary>In the fixed step in which they stop touching.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Once when a joint on this object broke, with the force that broke it.</summary>
    protected internal virtual void OnJointBreak(float breakForce) { }

    internal override void OnSceneAttached() => RefreshLive();

    /// <summary>Sets the flag without hooks; for copies that are still detached.</summary>
    internal void SetEnabledSilently(bool value) => enabled = value;

    /// <summary>Brings <see cref="IsActiveAndEnabled"/> in line with the flags, running enable or disable hooks.</summary>
    internal void RefreshLive()
    {
        var owner = SceneObject;
        bool shouldBeLive = enabled && !IsDestroyed && owner.Scene is not null && owner.CanGoLive;
        if (shouldBeLive == IsActiveAndEnabled) return;
        var scene = owner.Scene!;
        IsActiveAndEnabled = shouldBeLive;
        if (shouldBeLive)
        {
            scene.HookRegistry.Register(this);
            HookInvoker.Invoke(this, HookKind.OnEnable);
        }
        else
        {
            HookInvoker.Invoke(this, HookKind.OnDisable);
        }
    }
}
