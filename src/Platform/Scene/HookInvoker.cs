using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Scene;

/// <summary>
/// Calls one hook and keeps an escaping exception inside the frame: it is logged as an error line
/// that names the hook, the component type and the object's path.
/// </summary>
public static class HookInvoker
{
    /// <summary>Calls a hook without an argument (enable, disable, start, frame, late-frame, physics-step, validate, destroy); throws <see cref="ArgumentOutOfRangeException"/> for any other kind before calling anything.</summary>
    public static void Invoke(Behaviour behaviour, HookKind hook)
    {
        try
        {
            switch (hook)
            {
                case HookKind.OnEnable: behaviour.OnEnable(); break;
                case HookKind.OnDisable: behaviour.OnDisable(); break;
                case HookKind.OnStart: behaviour.OnStart(); break;
                case HookKind.OnFrame: behaviour.OnFrame(); break;
                case HookKind.OnLateFrame: behaviour.OnLateFrame(); break;
                case HookKind.OnPhysicsStep: behaviour.OnPhysicsStep(); break;
                case HookKind.OnValidate: behaviour.OnValidate(); break;
                case HookKind.OnDestroy: behaviour.OnDestroy(); break;
                default: throw new ArgumentOutOfRangeException(nameof(hook), hook, "this hook takes an argument");
            }
        }
        catch (Exception e)
        {
            Report(behaviour, hook, e);
        }
    }

    /// <summary>Calls a trigger hook with the other collider.</summary>
    public static void InvokeTrigger(Behaviour behaviour, HookKind hook, Collider other)
    {
        try
        {
            switch (hook)
            {
                case HookKind.OnTriggerEnter: behaviour.OnTriggerEnter(other); break;
                case HookKind.OnTriggerStay: behaviour.OnTriggerStay(other); break;
                case HookKind.OnTriggerExit: behaviour.OnTriggerExit(other); break;
                default: throw new ArgumentOutOfRangeException(nameof(hook), hook, "not a trigger hook");
            }
        }
        catch (Exception e)
        {
            Report(behaviour, hook, e);
        }
    }

    /// <summary>Calls a collision hook with the contact.</summary>
    public static void InvokeCollision(Behaviour behaviour, HookKind hook, Collision collision)
    {
        try
        {
            switch (hook)
            {
                case HookKind.OnCollisionEnter: behaviour.OnCollisionEnter(collision); break;
                case HookKind.OnCollisionStay: behaviour.OnCollisionStay(collision); break;
                case HookKind.OnCollisionExit: behaviour.OnCollisionExit(collision); break;
                default: throw new ArgumentOutOfRangeException(nameof(hook), hook, "not a collision hook");
            }
        }
        catch (Exception e)
        {
            Report(behaviour, hook, e);
        }
    }

    /// <summary>Calls the joint-break hook with the force that broke the joint.</summary>
    public static void InvokeJointBreak(Behaviour behaviour, float breakForce)
    {
        try
        {
            behaviour.OnJointBreak(breakForce);
        }
        catch (Exception e)
        {
            Report(behaviour, HookKind.OnJointBreak, e);
        }
    }

    private static void Report(Behaviour behaviour, HookKind hook, Exception e)
    {
        string where = behaviour.IsDestroyed ? "(destroyed)" : behaviour.SceneObject.Path;
        Log.Error($"[{hook}] {behaviour.GetType().FullName} on '{where}' threw {Excerpt.OfException(e)}");
    }
}
