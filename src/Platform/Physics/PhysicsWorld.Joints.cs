using System.Numerics;
using System.Diagnostics;

using Batch = Jitter2.Parallelization.Parallel.Batch;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ragdrag.Platform.Scene;
using BallSocketHandle = Jitter2.Unmanaged.JHandle<Jitter2.Dynamics.Constraints.BallSocket.BallSocketData>;

namespace Ragdrag.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private const byte JointBusy = 1, JointMeasured = 2, JointBreaks = 4, JointProjects = 8, JointUpdates = 16, JointRecheck = 32, JointLooked = 64;

    /// <summary>Per joint, by registry index: what this step must do with it (the bits above).</summary>
    private byte[] jointFlags = new byte[64];

    /// <summary>Registry indices of the built joints that can break, in registry order: their impulses are summed every substep.</summary>
    private readonly List<int> measuredJoints = new();

    /// <summary>
    /// By place in <see cref="measuredJoints"/>: the socket whose impulses the substeps sum here, past
    /// the joint object (zero: the joint sums itself), and the sums of this step's substeps but the last.
    /// </summary>
    private BallSocketHandle[] measuredSockets = new BallSocketHandle[64];
    private JVector[] measuredSums = new JVector[64];

    /// <summary>Registry indices of the joints the survey looked at beyond their drive this step (a sleeper among them is visited after the solver).</summary>
    private readonly List<int> lookedJoints = new();

    /// <summary>Makes joints whose bodies are ready, rebuilds changed ones, lets drives follow their settings.</summary>
    /// <remarks>
    /// The survey of the step found the joints that need any of this (<see cref="MarkJoints"/>); those
    /// few are handled here, in registry order. A joint handled as busy is looked at again next step,
    /// made or not.
    /// </remarks>
    private void PrepareMarkedJoints()
    {
        lookedJoints.Clear();
        int measured = 0;
        // Most joints have nothing to do (a sleeper's flags are clear): runs of zeros are skipped at once.
        var flagged = jointFlags.AsSpan(0, joints.Count);
        for (int i = NextFlagged(flagged, 0); i >= 0; i = NextFlagged(flagged, i + 1))
        {
            byte flags = jointFlags[i];
            if ((flags & JointLooked) != 0) lookedJoints.Add(i);
            if ((flags & JointBusy) != 0)
            {
                PrepareJoint(joints[i]);
                joints[i].MarkChanged();
            }
            else if ((flags & JointUpdates) != 0) joints[i].UpdateBeforeStep(stepSeconds, substeps);
            if ((flags & JointMeasured) != 0 || ((flags & JointBusy) != 0 && joints[i] is { IsBuilt: true, IsMeasured: true })) KeepMeasured(measured++, i, flags);
        }
        measuredJoints.RemoveRange(measured, measuredJoints.Count - measured);
    }

    /// <summary>
    /// Puts joint <paramref name="index"/> at place <paramref name="slot"/> of the measured list. A joint
    /// at the same place as last step that nothing looked at keeps its socket, so the joint object is not read.
    /// </summary>
    private void KeepMeasured(int slot, int index, byte flags)
    {
        if (slot >= measuredSockets.Length)
        {
            Array.Resize(ref measuredSockets, measuredSockets.Length * 2);
            Array.Resize(ref measuredSums, measuredSockets.Length);
        }
        measuredSums[slot] = JVector.Zero;
        if (slot < measuredJoints.Count && measuredJoints[slot] == index && (flags & (JointLooked | JointBusy)) == 0) return;
        if (slot < measuredJoints.Count) measuredJoints[slot] = index;
        else measuredJoints.Add(index);
        var j = joints[index];
        measuredSockets[slot] = j.PackedSocket;
        j.MeasureSlot = slot;
    }

    /// <summary>Flags the joints the survey looks at (the changed ones, or all); the others keep what their last look found.</summary>
    private void MarkJoints(Batch batch)
    {
        float substepSeconds = stepSeconds / substeps;
        for (int n = batch.Start; n < batch.End; n++)
        {
            if (JointVisit(n) is not { } j) continue;
            int i = j.RegistryIndex;
            Debug.Assert(joints[i] == j, "a joint's registry index is its place in the list");
            if (!markAllJoints && !j.IsMarkedBeyondDrive)
            {
                // Only its drive was written: the joint stands as its last look found it.
                byte steady = steadyJointFlags[i];
                jointFlags[i] = j.IsBuilt && j.PrepareUpdateBeforeStep(stepSeconds, substeps) ? (byte)(steady | JointUpdates) : steady;
                continue;
            }
            if (!IsSteady(j, substepSeconds))
            {
                jointFlags[i] = JointBusy | JointLooked;
                steadyJointFlags[i] = 0;
                continue;
            }
            byte flags = j.IsBuilt && j.IsMeasured ? JointMeasured : (byte)0;
            steadyJointFlags[i] = flags;
            if (j.IsBuilt && j.PrepareUpdateBeforeStep(stepSeconds, substeps)) flags |= JointUpdates;
            jointFlags[i] = (byte)(flags | JointLooked);
        }
    }

    /// <summary>True when the joint is made between the bodies it should link and its shape did not change.</summary>
    private bool IsSteady(Joint j, float substepSeconds)
    {
        if (j.IsBroken) return true;
        if (!j.IsBuilt || j.NeedsRebuild || j.SubstepSeconds != substepSeconds) return false;
        var b = j.BindingB;
        if (b is null || b.Body is null || b.Rigidbody is not { IsActiveAndEnabled: true } own || own.Binding != b) return false;
        if (j.SceneObject.GetComponent<Rigidbody>() != own) return false;
        var a = j.BindingA;
        if (j.connectedBody is { } connected)
        {
            if (a is null || a.Body is null || !connected.IsActiveAndEnabled || connected.Binding != a) return false;
        }
        else if (a is not null) return false;
        return !j.StructureChanged();
    }

    private void PrepareJoint(Joint j)
    {
        if (j.IsBroken) return;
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
            return;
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
                return;
            }
        }
        if (j.IsBuilt && (j.NeedsRebuild || j.BindingA != bindingA || j.BindingB != bindingB || j.StructureChanged())) ReleaseJoint(j);
        if (!j.IsBuilt) BuildJoint(j, bindingA, bindingB);
        j.SubstepSeconds = stepSeconds / substeps;
        j.UpdateBeforeStep(stepSeconds, substeps);
    }

    /// <summary>
    /// After each substep but the last (solver callback, here on the main thread): the substep's
    /// impulses of the joints that can break, only those that can break them (linear ones always,
    /// as a break reports its force). Handing this out to workers would cost a wait per substep.
    /// </summary>
    /// <remarks>
    /// Sockets are summed into the packed arrays straight from the solver's records; joints asleep
    /// this step are passed over (the solver does not touch them, so their load stands).
    /// </remarks>
    private void AccumulateJoints()
    {
        for (int k = 0; k < measuredJoints.Count; k++)
        {
            var socket = measuredSockets[k];
            if (!socket.IsZero)
            {
                ref var data = ref socket.Data;
                if (Solved(ref data.Body1.Data) || Solved(ref data.Body2.Data)) measuredSums[k] += data.AccumulatedImpulse;
                continue;
            }
            var j = joints[measuredJoints[k]];
            if (!j.IsSolved) continue;
            j.AddLinearImpulses();
            if (j.MeasuresTorque) j.AddAngularImpulses();
        }
    }

    /// <summary>The solver's rule for a constraint to be solved: one of its bodies is dynamic and awake.</summary>
    private static bool Solved(ref RigidBodyData body) => body.MotionType == MotionType.Dynamic && body.IsActive;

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
        j.MarkChanged();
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

    /// <summary>Breaks the joints the pass after the solver found overloaded and projects the ones it found apart.</summary>
    /// <remarks>
    /// In registry order. A projection moves the joint's child, so every later joint on that body is
    /// checked again here (the others read nothing that moved, so the pass's answer stands); a family
    /// that the pass already wrote and that such a check moves is written again.
    /// </remarks>
    private void FinishJoints()
    {
        var flagged = jointFlags.AsSpan(0, joints.Count);
        for (int i = NextFlagged(flagged, 0); i >= 0; i = NextFlagged(flagged, i + 1))
        {
            byte flags = jointFlags[i];
            if ((flags & JointBreaks) != 0)
            {
                var j = joints[i];
                float force = j.CurrentForce, torque = j.CurrentTorque;
                ReleaseJoint(j);
                j.KeepMeasurement(force, torque);
                j.IsBroken = true;
                events.Add(new PhysicsEvent(EventKind.JointBreak, null, null, null, j, force));
                SceneObject.Destroy(j);
                continue;
            }
            if ((flags & (JointProjects | JointRecheck)) == 0 || !joints[i].IsBuilt) continue;
            if (!joints[i].Project()) continue;
            if ((flags & JointProjects) == 0) RewriteFamilyOf(joints[i]);
            MarkLaterJointsOf(joints[i].BindingB!, i);
        }
    }

    /// <summary>Marks the joints after <paramref name="index"/> that hold <paramref name="moved"/> to be checked again.</summary>
    private void MarkLaterJointsOf(BodyBinding moved, int index)
    {
        var held = moved.Joints;
        for (int k = 0; k < held.Count; k++)
            if (held[k].RegistryIndex > index) jointFlags[held[k].RegistryIndex] |= JointRecheck;
    }

    /// <summary>One joint's load over the step, and whether it breaks or is to be projected (done afterwards, in order, on the main thread). Reads only the joint.</summary>
    private byte MeasureJoint(Joint j)
    {
        byte flags = 0;
        if (!j.IsBuilt) return flags;
        // A joint asleep this step keeps the load it had when it fell asleep.
        if (j.IsMeasured && j.IsSolved)
        {
            int slot = j.MeasureSlot;
            if (slot >= 0 && slot < measuredJoints.Count && measuredJoints[slot] == j.RegistryIndex && !measuredSockets[slot].IsZero) j.AddPackedLinearSum(measuredSums[slot]);
            // The last substep's impulses, which the solver keeps after the step.
            j.AddLinearImpulses();
            if (j.MeasuresTorque) j.AddAngularImpulses();
            if (j.FinishStep(stepSeconds)) flags = JointBreaks;
        }
        if (flags == 0 && j.NeedsProjection()) flags = JointProjects;
        return flags;
    }
}
