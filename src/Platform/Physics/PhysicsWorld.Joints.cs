using System.Numerics;
using Jitter2.Dynamics;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Makes joints whose bodies are ready, rebuilds changed ones, lets drives follow their settings.</summary>
    private void PrepareJoints()
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.IsBroken) continue;
            var own = j.SceneObject.GetComponent<Rigidbody>();
            var bindingB = own is { IsActiveAndEnabled: true } ? own.Binding : null;
            if (bindingB?.Body is null)
            {
                if (own is null && !j.MissingBodyLogged)
                {
                    Log.Error($"[{j.GetType().Name}] '{j.SceneObject.Path}' has no Rigidbody; a joint moves the body on its own object, so add one there.");
                    j.MissingBodyLogged = true;
                }
                ReleaseJoint(j);
                continue;
            }
            BodyBinding? bindingA = null;
            if (j.connectedBody is { } connected)
            {
                bindingA = connected.IsActiveAndEnabled ? connected.Binding : null;
                if (bindingA?.Body is null || bindingA == bindingB)
                {
                    if (bindingA == bindingB && !j.MissingBodyLogged)
                    {
                        Log.Error($"[{j.GetType().Name}] '{j.SceneObject.Path}' is connected to its own body; connect it to another body or leave connectedBody empty for the world.");
                        j.MissingBodyLogged = true;
                    }
                    ReleaseJoint(j);
                    continue;
                }
            }
            if (j.IsBuilt && (j.NeedsRebuild || j.BindingA != bindingA || j.BindingB != bindingB || j.StructureChanged())) ReleaseJoint(j);
            if (!j.IsBuilt) BuildJoint(j, bindingA, bindingB);
            j.SubstepSeconds = stepSeconds / substeps;
            j.UpdateBeforeStep(stepSeconds, substeps);
        }
    }

    private void BuildJoint(Joint j, BodyBinding? bindingA, BodyBinding bindingB)
    {
        var body1 = bindingA?.Body ?? world.NullBody;
        var body2 = bindingB.Body!;
        if (!j.HasReference || j.ReferenceConnectedBody != j.connectedBody)
        {
            j.ReferenceRotation = Quaternion.Normalize(Quaternion.Conjugate(body1.Orientation) * body2.Orientation);
            j.HasReference = true;
            j.ReferenceConnectedBody = j.connectedBody;
            if (j.autoConfigureConnectedAnchor)
                j.connectedAnchor = j.connectedBody is { } c ? c.Transform.InverseTransformPoint(j.WorldAnchor) : j.WorldAnchor;
        }
        j.CreateConstraints(world, body1, body2, j.WorldConnectedAnchor, j.WorldAnchor, stepSeconds, substeps);
        j.SaveStructure();
        j.IsBuilt = true;
        j.NeedsRebuild = false;
        j.BindingA = bindingA;
        j.BindingB = bindingB;
        bindingB.Joints.Add(j);
        if (bindingA is not null)
        {
            bindingA.Joints.Add(j);
            if (!j.enableCollision)
            {
                bindingA.NoCollide.Add(bindingB);
                bindingB.NoCollide.Add(bindingA);
                DropContacts(body1);
                DropContacts(body2);
            }
        }
        body2.SetActivationState(true);
        if (body1.MotionType != MotionType.Static) body1.SetActivationState(true);
    }

    /// <summary>Takes a joint's constraints out of the solver (it is made again when its bodies are ready).</summary>
    private void ReleaseJoint(Joint j)
    {
        if (!j.IsBuilt) return;
        j.IsBuilt = false;
        if (!disposed) j.RemoveConstraints(world);
        var a = j.BindingA;
        var b = j.BindingB;
        b?.Joints.Remove(j);
        if (a is not null)
        {
            a.Joints.Remove(j);
            if (!j.enableCollision && b is not null)
            {
                a.NoCollide.Remove(b);
                b.NoCollide.Remove(a);
            }
            if (a.Body is { MotionType: not MotionType.Static } bodyA) bodyA.SetActivationState(true);
        }
        if (b?.Body is { } bodyB) bodyB.SetActivationState(true);
        j.BindingA = j.BindingB = null;
        j.ResetMeasurements();
    }

    /// <summary>Takes the step's load of the joints that can break, breaks the overloaded ones, projects the rest.</summary>
    private void FinishJoints()
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (!j.IsBuilt) continue;
            if (j.IsMeasured) j.FinishStep(stepSeconds);
            if (j.IsMeasured && (j.CurrentForce > j.breakForce || j.CurrentTorque > j.breakTorque))
            {
                float force = j.CurrentForce, torque = j.CurrentTorque;
                ReleaseJoint(j);
                j.KeepMeasurement(force, torque);
                j.IsBroken = true;
                events.Add(new PhysicsEvent(EventKind.JointBreak, null, null, null, j, force));
                SceneObject.Destroy(j);
                continue;
            }
            j.Project();
        }
    }
}
