using System.Diagnostics;
using System.Numerics;
using Batch = Jitter2.Parallelization.Parallel.Batch;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<BodyBinding> bodies = new();
    private readonly List<BodyBinding> leavingBodies = new();
    private readonly List<Collider> leavingColliders = new();
    private readonly List<ShapePart> parts = new();
    private readonly Comparison<BodyBinding> byDepth = static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order);
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly Dictionary<Transform, BodyBinding> bindingsByAnchor = new();
    private bool structureDirty = true;
    private int seenHierarchyVersion = -1;

    /// <summary>Increases whenever the structure pass regroups (colliders may belong to other bodies).</summary>
    private int structureVersion;
    private int lastColliderId;
    private int nextBodyOrder;
    private int dynamicBodyCount;

    /// <summary>What a query needs before it looks: structure, changed colliders and moved transforms.</summary>
    private void Prepare(bool forQuery)
    {
        // While hooks run, pairs that queued events must stay as they are; queries then only move bodies.
        if (!dispatching)
        {
            ResolveStructure();
            DetectColliderChanges();
            BuildDirtyBodies();
        }
        SyncPoses(forQuery);
    }

    /// <summary>
    /// Everything a step needs before the solver but the hand-over of forces: structure, changed
    /// colliders, moved transforms, the joints to make or update. Worker threads compare colliders,
    /// transforms and joints and work out the bodies' forces in one survey; only when that led to
    /// bodies being built does a second survey follow.
    /// </summary>
    private void PrepareStep()
    {
        if (!dispatching) ResolveStructure();
        multithreaded = dynamicBodyCount >= settings.MultithreadingMinBodies;
        // A second survey only after bodies were built: the first then saw them as they were (it changes nothing it could not redo).
        for (int round = 0; round < 2; round++)
        {
            EnsureSurveyFlags();
            // After bodies were built every body and joint is looked at again: they may be new.
            if (round > 0) markAllJoints = gatherAllBodies = true;
            NoteStepLength();
            BeginColliderComparison();
            BeginJointMarking();
            MarkMovedBodies();
            bool allBodies = gatherAllBodies;
            BeginBodyGathering();
            // A listed body mostly has a force to turn and its transform's pose to read: worth a few comparisons.
            int work = colliderVisits + jointVisits + (gatherAllBodies ? bodyVisits : bodyVisits * ListedBodyWork);
            ForBatches(0, colliderVisits + bodyVisits + jointVisits, survey, work);
            if (round == 0) SurveyedLastStep = (colliderVisits, allBodies ? -1 : bodyVisits, jointVisits);
            EndBodyGathering();
            EndJointMarking();
            if (dispatching) break;
            HandleColliderChanges();
            if (!BuildDirtyBodies()) break;
        }
        MoveWrittenBodies(forQuery: false);
        PrepareMarkedJoints();
    }

    private readonly Action<Batch> survey;

    /// <summary>How many comparisons a listed body's gathering weighs when deciding whether the survey pays for worker threads.</summary>
    private const int ListedBodyWork = 4;

    /// <summary>
    /// One batch of the survey. The range runs over the colliders it compares, then the bodies it
    /// gathers, then the joints it marks (see <see cref="BeginColliderComparison"/>,
    /// <see cref="BeginBodyGathering"/> and <see cref="BeginJointMarking"/>). When it gathers every
    /// body it takes them in family order, a family belonging to the batch that holds its first body.
    /// </summary>
    private void Survey(Batch batch)
    {
        int c = colliderVisits, b = bodyVisits;
        if (batch.Start < c) CompareColliders(new Batch(batch.Start, Math.Min(batch.End, c)));
        int bodyStart = Math.Max(batch.Start, c) - c, bodyEnd = Math.Min(batch.End, c + b) - c;
        if (bodyStart < bodyEnd && gatherAllBodies)
        {
            int first = FamilyStartingAtOrAfter(bodyStart), last = FamilyStartingAtOrAfter(bodyEnd);
            if (first < last) SurveyFamilies(new Batch(first, last));
        }
        else
        {
            for (int n = bodyStart; n < bodyEnd; n++)
                if (BodyVisit(n) is var i and >= 0) GatherForces(i);
        }
        int jointStart = Math.Max(batch.Start, c + b) - c - b, jointEnd = batch.End - c - b;
        if (jointStart < jointEnd) MarkJoints(new Batch(jointStart, jointEnd));
    }

    /// <summary>The first family whose first body sits at or after <paramref name="position"/> in family order (the family count when none does).</summary>
    private int FamilyStartingAtOrAfter(int position)
    {
        int i = familyStarts.BinarySearch(position);
        return i >= 0 ? i : ~i;
    }

    private void EnsureSurveyFlags()
    {
        if (colliderFlags.Length < colliders.Count) colliderFlags = new byte[Math.Max(colliders.Count, colliderFlags.Length * 2)];
        EnsureBodyFlags();
        if (jointFlags.Length < joints.Count)
        {
            jointFlags = new byte[Math.Max(joints.Count, jointFlags.Length * 2)];
            Array.Resize(ref steadyJointFlags, jointFlags.Length);
        }
    }

    /// <summary>Builds bodies whose shapes are out of date; true when any was built or refused.</summary>
    private bool BuildDirtyBodies()
    {
        bool built = false, refused = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (!bodies[i].ShapesDirty || !FiniteGuard.CheckPose(bodies[i])) continue;
            built = true;
            refused |= !TryBuildBody(bodies[i]);
        }
        // The refused objects left the game; take their bodies out before anything steps them.
        if (refused) ResolveStructure();
        return built;
    }

    /// <summary>Regroups colliders into bodies after components came or went or objects changed parents.</summary>
    private void ResolveStructure()
    {
        if (!structureDirty && scene.HierarchyVersion == seenHierarchyVersion) return;
        structureDirty = false;
        seenHierarchyVersion = scene.HierarchyVersion;
        structureVersion++;
        LookAtEverything();

        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            if (rb.Binding is not null) continue;
            var binding = new BodyBinding(rb.Transform, rb, movedBodies) { Order = nextBodyOrder++ };
            rb.Binding = binding;
            bodies.Add(binding);
        }
        for (int i = 0; i < leavingColliders.Count; i++)
        {
            var c = leavingColliders[i];
            Detach(c);
            if (c.StaticBinding is { } own) RemoveBinding(own);
            c.StaticBinding = null;
        }
        leavingColliders.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var target = Rigidbody.FindLiveInParents(c.Transform)?.Binding;
            if (target is null)
            {
                c.StaticBinding ??= AddStaticBinding(c);
                target = c.StaticBinding;
            }
            if (target != c.Owner)
            {
                Detach(c);
                c.Owner = target;
                target.Colliders.Add(c);
                target.ShapesDirty = true;
            }
            if (!target.IsStatic && c.StaticBinding is { } unused)
            {
                RemoveBinding(unused);
                c.StaticBinding = null;
            }
        }
        for (int i = 0; i < leavingBodies.Count; i++) RemoveBinding(leavingBodies[i]);
        leavingBodies.Clear();
        WatchColliders();

        dynamicBodyCount = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.Forces.Clear();
            int depth = 0;
            for (var t = b.Anchor.Parent; t is not null; t = t.Parent) depth++;
            b.Depth = depth;
            if (!b.IsStatic) dynamicBodyCount++;
        }
        bodies.Sort(byDepth);
        bindingsByAnchor.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].Index = i;
            bindingsByAnchor[bodies[i].Anchor] = bodies[i];
        }
        int families = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.ParentBinding = b.Anchor.Parent is { } parent && bindingsByAnchor.TryGetValue(parent, out var p) ? p : null;
            BodyBinding? ancestor = b.ParentBinding;
            for (var t = b.Anchor.Parent; ancestor is null && t is not null; t = t.Parent)
                bindingsByAnchor.TryGetValue(t, out ancestor);
            // Bodies are in depth order, so an ancestor has its family already.
            b.AncestorBinding = ancestor;
            b.Family = ancestor?.Family ?? families++;
        }
        BuildFamilies(families);
        bindingsByAnchor.Clear();
        for (int i = 0; i < constantForces.Count; i++)
        {
            var force = constantForces[i];
            if (force.SceneObject.GetComponent<Rigidbody>() is { IsActiveAndEnabled: true, Binding: { } binding }) binding.Forces.Add(force);
        }
        if (ValidatesAfterRegrouping) Validate();
    }

    /// <summary>Orders the bodies by family, keeping the depth order within each (a counting sort).</summary>
    private void BuildFamilies(int families)
    {
        // The array only grows, so entries past bodies.Count may be left over from earlier runs.
        if (familyOrder.Length < bodies.Count) familyOrder = new int[Math.Max(bodies.Count, familyOrder.Length * 2)];
        familyStarts.Clear();
        for (int f = 0; f <= families; f++) familyStarts.Add(0);
        // Counts go one slot late so that the running sum turns them into start positions. For
        // families 0, 1, 0 the counts are 0, 2, 1 and the starts 0, 2, 3; familyOrder becomes 0,
        // 2, 1. Family f spans from familyStarts[f] up to, but not including, familyStarts[f + 1].
        for (int i = 0; i < bodies.Count; i++) familyStarts[bodies[i].Family + 1]++;
        for (int f = 0; f < families; f++) familyStarts[f + 1] += familyStarts[f];
        // A separate write position per family, because familyStarts must keep its values for
        // later readers.
        var next = new int[families];
        for (int f = 0; f < families; f++) next[f] = familyStarts[f];
        for (int i = 0; i < bodies.Count; i++) familyOrder[next[bodies[i].Family]++] = i;
    }

    private BodyBinding AddStaticBinding(Collider c)
    {
        var binding = new BodyBinding(c.Transform, null, movedBodies) { Order = nextBodyOrder++ };
        bodies.Add(binding);
        return binding;
    }

    /// <summary>Takes a collider's shapes out of its body and forgets its contacts.</summary>
    private void Detach(Collider c)
    {
        var owner = c.Owner;
        if (owner is null) return;
        owner.Colliders.Remove(c);
        owner.ShapesDirty = true;
        if (owner.Body is { } body)
        {
            // Neighbours are found through the body's contacts, so they are woken before the
            // shapes go.
            WakeTouching(body);
            for (int i = 0; i < c.Shapes.Count; i++)
            {
                var shape = c.Shapes[i];
                shapeOwners.Remove(shape.ShapeId);
                // Preserve leaves mass and inertia alone; the rebuild that ShapesDirty asks for
                // works them out again.
                body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }
        c.Shapes.Clear();
        ForgetArbiters(c);
        // Without an owner the collider differs from any target, so the next regrouping attaches
        // it again if it is still registered.
        c.Owner = null;
    }

    private void RemoveBinding(BodyBinding binding)
    {
        if (binding.Removed) return;
        binding.Removed = true;
        binding.Anchor.RemoveDriver(binding);
        for (int i = binding.Joints.Count - 1; i >= 0; i--) ReleaseJoint(binding.Joints[i]);
        for (int i = 0; i < binding.Colliders.Count; i++) Detach(binding.Colliders[i]);
        if (binding.Body is { } body)
        {
            WakeTouching(body);
            for (int i = 0; i < body.Shapes.Count; i++) shapeOwners.Remove(body.Shapes[i].ShapeId);
            world.Remove(body);
            binding.Body = null;
        }
        bodies.Remove(binding);
    }

    /// <summary>Bodies resting on or linked to <paramref name="body"/> wake, so nothing stays asleep in the air when it goes.</summary>
    private static void WakeTouching(RigidBody body)
    {
        // The body may be on either side of a contact or constraint, so the other one is picked by
        // comparison. Static bodies are skipped, as they do not move.
        foreach (var arbiter in body.Contacts)
        {
            var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Static) other.SetActivationState(true);
        }
        foreach (var constraint in body.Constraints)
        {
            var other = constraint.Body1 == body ? constraint.Body2 : constraint.Body1;
            if (other.MotionType != MotionType.Static) other.SetActivationState(true);
        }
    }

    /// <summary>Marks bodies whose colliders changed shape, placement, scale, trigger flag or layer.</summary>
    /// <remarks>Worker threads compare; the marks and contact drops are made here, in order.</remarks>
    private void DetectColliderChanges()
    {
        if (colliderFlags.Length < colliders.Count) colliderFlags = new byte[Math.Max(colliders.Count, colliderFlags.Length * 2)];
        BeginColliderComparison();
        ForBatches(0, colliderVisits, compareColliders);
        HandleColliderChanges();
    }

    /// <summary>Acts on what the comparison of the colliders found, in the order it looked at them (registry order when it looked at all).</summary>
    private void HandleColliderChanges()
    {
        for (int n = 0; n < colliderVisits; n++)
        {
            if (ColliderVisit(n) is not { } c) continue;
            byte flags = colliderFlags[c.RegistryIndex];
            if (flags == 0) continue;
            var owner = c.Owner!;
            if (owner.ShapesDirty) continue;
            if (flags == ColliderReshaped)
            {
                owner.ShapesDirty = true;
                continue;
            }
            c.Layer = c.SceneObject.Layer;
            if (owner.Body is { } body) DropContacts(body);
        }
        EndColliderComparison();
    }

    /// <summary>
    /// Used as separate values, not combined: a collider gets at most one of them.
    /// </summary>
    private const byte ColliderReshaped = 1, ColliderChangedLayer = 2;

    private byte[] colliderFlags = new byte[64];
    private readonly Action<Batch> compareColliders;

    private void CompareColliders(Batch batch)
    {
        for (int n = batch.Start; n < batch.End; n++)
        {
            if (ColliderVisit(n) is not { } c) continue;
            Debug.Assert(colliders[c.RegistryIndex] == c, "a collider's registry index is its place in the list");
            var owner = c.Owner;
            byte flags = 0;
            if (owner is not null && !owner.ShapesDirty)
            {
                if (c.ShapeSettingsChanged() || c.isTrigger != c.BuiltIsTrigger
                    || BodyBinding.ChainVersionBelow(c.Transform, owner.Anchor) != c.BuiltChainVersion
                    || AbsoluteScale(c.Transform) != c.BuiltScale)
                    flags = ColliderReshaped;
                else if (c.SceneObject.Layer != c.Layer)
                    flags = ColliderChangedLayer;
            }
            colliderFlags[c.RegistryIndex] = flags;
        }
    }

    /// <summary>
    /// Drops mirroring: a scale of (-2, 1, 1) counts as (2, 1, 1). The build and the comparison
    /// must both use it, or a mirrored collider would look changed at every check.
    /// </summary>
    private static Vector3 AbsoluteScale(Transform t) => Vector3.Abs(t.LossyScale);

    /// <summary>
    /// <see cref="BuildBody"/>, or false when the physics library refuses the body (bounds too large for
    /// its tree, a mass it cannot take): its object is then taken out of the game with one error line
    /// instead of ending the game.
    /// </summary>
    private bool TryBuildBody(BodyBinding b)
    {
        try
        {
            BuildBody(b);
            return true;
        }
        catch (ArgumentException e)
        {
            FiniteGuard.Refused(b.Anchor, e);
            b.Anchor.SceneObject.SetActive(false);
            return false;
        }
    }

    /// <summary>(Re)creates the solver body of a binding from its colliders, keeping its velocity.</summary>
    private void BuildBody(BodyBinding b)
    {
        b.ShapesDirty = false;
        var anchor = b.Anchor;
        var anchorPosition = anchor.Position;
        var anchorRotation = anchor.Rotation;
        var body = b.Body;
        bool created = body is null;
        if (body is null)
        {
            body = world.CreateRigidBody();
            body.Tag = b;
            body.BeginCollide += onBeginCollide;
            body.EndCollide += onEndCollide;
            if (b.IsStatic) body.MotionType = MotionType.Static;
            b.Body = body;
        }
        else
        {
            WakeTouching(body);
            for (int i = 0; i < b.Colliders.Count; i++) ForgetArbiters(b.Colliders[i]);
            for (int i = 0; i < body.Shapes.Count; i++) shapeOwners.Remove(body.Shapes[i].ShapeId);
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
        }

        parts.Clear();
        var inverseAnchor = Quaternion.Inverse(anchorRotation);
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            var t = c.Transform;
            var scale = AbsoluteScale(t);
            var placement = new ColliderPlacement(
                Vector3.Transform(t.Position - anchorPosition, inverseAnchor),
                Quaternion.Normalize(inverseAnchor * t.Rotation),
                scale);
            c.Shapes.Clear();
            c.CreateShapes(placement, parts, asHull: !b.IsStatic || c.isTrigger);
            c.SaveShapeSettings();
            c.BuiltIsTrigger = c.isTrigger;
            c.BuiltScale = scale;
            c.BuiltChainVersion = BodyBinding.ChainVersionBelow(t, anchor);
            c.Layer = c.SceneObject.Layer;
        }

        var com = b.IsStatic ? Vector3.Zero : CenterOfMass(parts);
        b.LocalCenterOfMass = com;
        var inertia = JSymmetricMatrix.Zero;
        float unitMass = 0f;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var owner = ((IColliderShape)part.Shape).Owner;
            var offset = part.Position - com;
            RigidBodyShape shape = offset.LengthSquared() < 1e-12f && IsIdentity(part.Rotation)
                ? part.Shape
                : new OffsetColliderShape(owner, part.Shape, offset, JMatrix.CreateFromQuaternion(part.Rotation));
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Shapes.Add(shape);
            shapeOwners[shape.ShapeId] = owner;
            if (b.IsStatic || owner.isTrigger) continue;
            shape.CalculateMassInertia(out var shapeInertia, out _, out float shapeMass);
            inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
            unitMass += shapeMass;
        }
        parts.Clear();
        b.UnitInertia = inertia;
        b.UnitMass = unitMass;
        b.SettingsApplied = false;

        body.Orientation = anchorRotation;
        body.Position = b.CenterFor(anchorPosition, anchorRotation);
        b.MovedByGame = false;
        if (b.Rigidbody is { } rb)
        {
            ApplyBodySettings(b);
            if (created && !rb.isKinematic)
            {
                var (linear, angular) = rb.TakeVelocityBeforeBody();
                body.Velocity = linear;
                body.AngularVelocity = angular;
            }
        }
        // The centre of mass may have moved, and the joints' anchors are kept relative to it.
        for (int i = 0; i < b.Joints.Count; i++)
        {
            b.Joints[i].NeedsRebuild = true;
            b.Joints[i].MarkChanged();
        }
    }

    /// <summary>Mass-weighted centre of the non-trigger parts (unit density); the origin when they have no volume.</summary>
    private static Vector3 CenterOfMass(List<ShapePart> parts)
    {
        // A part of mass 1 at x = 0 and one of mass 3 at x = 4 give a sum of 12 over 4, so the
        // centre lies at x = 3.
        var sum = Vector3.Zero;
        float mass = 0f;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (((IColliderShape)part.Shape).Owner.isTrigger) continue;
            part.Shape.CalculateMassInertia(out _, out var center, out float m);
            // Written as a negated test so that a NaN mass is skipped along with zero and negative
            // ones.
            if (!(m > 0f)) continue;
            sum += (part.Position + Vector3.Transform(center, part.Rotation)) * m;
            mass += m;
        }
        return mass > 0f ? sum / mass : Vector3.Zero;
    }

    /// <summary>
    /// The absolute value is needed because q and -q are the same rotation; the test expects a
    /// normalized quaternion.
    /// </summary>
    private static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 0.9999999f;
}
