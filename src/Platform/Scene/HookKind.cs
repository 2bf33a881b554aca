namespace Ragdrag.Platform.Scene;

/// <summary>The hooks a behaviour can override, in the words log lines use.</summary>
public enum HookKind
{
    /// <summary><see cref="Behaviour.OnEnable"/>.</summary>
    OnEnable,
    /// <summary><see cref="Behaviour.OnDisable"/>.</summary>
    OnDisable,
    /// <summary><see cref="Behaviour.OnStart"/>.</summary>
    OnStart,
    /// <summary><see cref="Behaviour.OnFrame"/>.</summary>
    OnFrame,
    /// <summary><see cref="Behaviour.OnLateFrame"/>.</summary>
    OnLateFrame,
    /// <summary><see cref="Behaviour.OnPhysicsStep"/>.</summary>
    OnPhysicsStep,
    /// <summary><see cref="Behaviour.OnValidate"/>.</summary>
    OnValidate,
    /// <summary><see cref="Behaviour.OnDestroy"/>.</summary>
    OnDestroy,
    /// <summary><see cref="Behaviour.OnTriggerEnter"/>.</summary>
    OnTriggerEnter,
    /// <summary><see cref="Behaviour.OnTriggerStay"/>.</summary>
    OnTriggerStay,
    /// <summary><see cref="Behaviour.OnTriggerExit"/>.</summary>
    OnTriggerExit,
    /// <summary><see cref="Behaviour.OnCollisionEnter"/>.</summary>
    OnCollisionEnter,
    /// <summary><see cref="Behaviour.OnCollisionStay"/>.</summary>
    OnCollisionStay,
    /// <summary><see cref="Behaviour.OnCollisionExit"/>.</summary>
    OnCollisionExit,
    /// <summary><see cref="Behaviour.OnJointBreak"/>.</summary>
    OnJointBreak,
}
