namespace Ragdrag.Platform.Scene;

/// <summary>The hooks a behaviour can override, in the words log lines use.</summary>
public enum HookKind
{
    OnEnable,
    OnDisable,
    OnStart,
    OnFrame,
    OnLateFrame,
    OnPhysicsStep,
    OnValidate,
    OnDestroy,
    OnTriggerEnter,
    OnTriggerStay,
    OnTriggerExit,
    OnCollisionEnter,
    OnCollisionStay,
    OnCollisionExit,
    OnJointBreak,
}
