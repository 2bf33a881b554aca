/*
 * Tests how written settings reach the physics step, largely through SurveyedLastStep, the numbers
 * of colliders, bodies and joints the last step looked at. Chain builds a common scene and steps
 * it past its first survey; a test then writes something, steps again and reads the counts. Other
 * tests look at the effect instead: velocity, bounds or sleep. xUnit makes a new instance for each
 * test case, so the scene in s starts empty each time.
 */
using Ragdrag.Platform.Physics;
using Ragdrag.Platform.Rendering;

namespace Ragdrag.Platform.Tests.Physics;

/// <summary>
/// Settings mark their component when written, so a step looks only at what changed: what each
/// kind of write brings into the next survey, and that writes past the properties (copies, the
/// reader, editors) still reach the solver.
/// </summary>
public sealed class ChangeTrackingTests : IDisposable
{
    private readonly PhysicsScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>A ground, a hanging chain of three driven links, a box on a child object of the first link (watched) and a free box.</summary>
    private (ConfigurableJoint[] Joints, BoxCollider ChildBox, SceneObject FreeBox) Chain()
    {
        s.Ground();
        var joints = new ConfigurableJoint[3];
        Rigidbody? parent = null;
        SceneObject? first = null;
        for (int i = 0; i < 3; i++)
        {
            var link = s.HangingCapsule($"Link{i}", new Vector3(0, 3f - i * 0.5f, 0), 0.05f, 0.45f, 1f);
            // Kept for the fin below, because parent moves on with each pass and ends at the last
            // link.
            first ??= link;
            var joint = joints[i] = link.AddComponent<ConfigurableJoint>();
            joint.connectedBody = parent;
            joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
            joint.rotationDriveMode = RotationDriveMode.Slerp;
            joint.slerpDrive = new JointDrive(50f, 1f);
            parent = link.GetComponent<Rigidbody>();
        }
        var child = s.Object("Fin", new Vector3(0.2f, 3f, 0), first!.Transform);
        var childBox = child.AddComponent<BoxCollider>();
        childBox.size = new Vector3(0.1f, 0.1f, 0.1f);
        var freeBox = s.Box("Crate", new Vector3(2f, 0.5f, 0), Vector3.One, mass: 1f);
        // New components are looked at along with everything else, so these steps get that over
        // with; otherwise it would blur the counts a test reads after its own write.
        s.RunSteps(5);
        return (joints, childBox, freeBox);
    }

    /// <summary>
    /// Each row names a write, then the extra colliders, the bodies and the joints expected in the
    /// next survey. "a box's size" with 1, 0, 0 expects (2, 0, 0): the watched fin plus the crate.
    /// </summary>
    public static TheoryData<string, int, int, int> Writes => new()
    {
        // Only the watched collider (below its body's object) is compared, no body has anything to hand over.
        { "nothing", 0, 0, 0 },
        { "the drive target it already has", 0, 0, 0 },
        { "a new drive target", 0, 0, 1 },
        { "a break force", 0, 0, 1 },
        { "a box's size", 1, 0, 0 },
        { "a body's mass", 0, 1, 0 },
        { "a push", 0, 1, 0 },
        { "a move", 0, 1, 0 },
        { "a constant force", 0, 1, 0 },
        { "the constant force it already has", 0, 0, 0 },
        // -1: every collider.
        { "a scale", -1, 0, 0 },
        { "a layer", -1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_step_looks_only_at_what_was_written(string write, int extraColliders, int bodies, int joints)
    {
        var (chain, _, freeBox) = Chain();
        var crate = freeBox.GetComponent<Rigidbody>()!;
        switch (write)
        {
            // Writing back the value just read must not mark the joint, so this row expects the
            // same counts as no write.
            case "the drive target it already has": chain[1].targetRotation = chain[1].targetRotation; break;
            case "a new drive target": chain[1].targetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f); break;
            case "a break force": chain[2].breakForce = 1e6f; break;
            case "a box's size": freeBox.GetComponent<BoxCollider>()!.size = new Vector3(1.2f, 1f, 1f); break;
            case "a body's mass": crate.mass = 2f; break;
            case "a push": crate.AddForce(new Vector3(0, 0, 5f), ForceMode.Impulse); break;
            case "a move": crate.MovePosition(new Vector3(2f, 0.6f, 0)); break;
            case "a constant force":
                // Added at rest (a new component is looked at with everything), then set.
                var force = chain[0].SceneObject.AddComponent<ConstantForce>();
                s.RunSteps(1);
                force.force = Vector3.UnitX;
                break;
            case "the constant force it already has":
                var still = chain[0].SceneObject.AddComponent<ConstantForce>();
                s.RunSteps(1);
                // The new component's force is already zero, so this writes an equal value and the
                // body must not be surveyed.
                still.force = Vector3.Zero;
                break;
            // Only the crate is scaled, yet the row expects a look at all live colliders; the
            // layer below behaves the same.
            case "a scale": freeBox.Transform.LocalScale = new Vector3(1.1f, 1f, 1f); break;
            case "a layer": freeBox.Layer = 3; break;
        }
        s.RunSteps(1);
        int colliders = extraColliders < 0 ? s.World.LiveColliders.Count : 1 + extraColliders;
        Assert.Equal((colliders, bodies, joints), s.World.SurveyedLastStep);
    }

    [Fact]
    public void A_body_a_constant_force_pushes_is_gathered_every_step_and_keeps_accelerating()
    {
        var (_, _, freeBox) = Chain();
        var crate = freeBox.GetComponent<Rigidbody>()!;
        crate.useGravity = false;
        // Lifted clear of the ground and without gravity, the crate feels only the constant force,
        // so its speed along z can be predicted.
        freeBox.Transform.Position = new Vector3(2f, 3f, 0);
        freeBox.AddComponent<ConstantForce>().force = new Vector3(0, 0, 2f);
        s.RunSteps(1);
        float early = crate.Velocity.Z;
        s.RunSeconds(0.5f);
        // Nothing is written during the run; the body still counts because its force has to be
        // handed over again for each step.
        Assert.Equal(1, s.World.SurveyedLastStep.Bodies);
        // 2 N on 1 kg is 2 m/s², so half a second adds about 1 m/s.
        Assert.InRange(crate.Velocity.Z - early, 0.9f, 1.1f);
    }

    [Fact]
    public void A_new_drive_target_turns_the_link_and_the_next_steps_look_at_nothing()
    {
        var (chain, _, _) = Chain();
        // Lets the chain settle first, so that the turn measured below comes from the new target.
        s.RunSeconds(1f);
        var before = chain[2].Transform.Rotation;
        chain[2].targetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.8f);
        s.RunSeconds(1f);
        // The target of 0.8 rad is about 46 degrees; asking for 15 leaves room for a soft drive
        // that lags or swings.
        Assert.True(Rotations.Angle(before, chain[2].Transform.Rotation) > 15f, "the drive follows its new target");
        // The joint counts only in the step that takes over the write, so a second later just the
        // fin is left.
        Assert.Equal((1, 0, 0), s.World.SurveyedLastStep);
    }

    [Fact]
    public void A_collider_moved_within_its_body_reshapes_the_body_without_a_mark()
    {
        var (_, childBox, _) = Chain();
        // Moving a transform writes no collider setting. The step notices because it compares this
        // collider's place within its body each time, and the bounds must then follow.
        childBox.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        s.RunSteps(1);
        Assert.Equal(childBox.Transform.Position.X, childBox.Bounds.Center.X, 2);
    }

    [Fact]
    public void A_setting_written_and_written_back_leaves_a_sleeping_body_asleep()
    {
        s.Ground();
        var crate = s.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 1f).GetComponent<Rigidbody>()!;
        s.RunSeconds(4f);
        Assert.True(crate.IsSleeping, "the crate came to rest");
        // Both writes fall between two steps. The solver last received a mass of 1 and would
        // receive 1 again, so there is nothing to hand over and no reason to wake the body.
        crate.mass = 5f;
        crate.mass = 1f;
        s.RunSteps(2);
        Assert.True(crate.IsSleeping, "nothing changed for the solver");
        crate.mass = 5f;
        s.RunSteps(1);
        Assert.False(crate.IsSleeping, "a real change reaches the solver, which wakes the body");
    }

    [Fact]
    public void A_stored_field_written_past_its_property_reaches_the_solver_once_the_component_is_told()
    {
        s.Ground();
        var crate = s.Box("Crate", new Vector3(0, 3f, 0), Vector3.One, mass: 1f);
        var box = crate.GetComponent<BoxCollider>()!;
        s.RunSteps(2);
        // As the content reader and the editor write: the stored field by reflection, then the notice.
        var size = Array.Find(SerializedFields.Of(typeof(BoxCollider)), f => SerializedFields.KeyOf(f) == "size")!;
        // SetValue bypasses the property and so leaves no mark; the notice on the next line is
        // what makes the step look at the box.
        size.SetValue(box, new Vector3(3f, 1f, 1f));
        box.NotifyStoredFieldsWritten();
        s.RunSteps(1);
        // The box is still falling without any turn, so its bounds are as wide along x as its
        // size.
        Assert.Equal(3f, box.Bounds.Size.X, 2);
    }

    [Fact]
    public void A_copied_constant_force_pushes_like_its_original()
    {
        var template = s.Box("Rocket", new Vector3(0, 5f, 0), Vector3.One, mass: 1f);
        template.GetComponent<Rigidbody>()!.useGravity = false;
        template.AddComponent<ConstantForce>().force = new Vector3(0, 0, 10f);
        // Switched off before it is copied, so the copy must be activated. Its force arrives by
        // copying and not through the property, and still has to be picked up.
        template.SetActive(false);
        var copy = SceneObject.Instantiate(template);
        copy.SetActive(true);
        s.RunSeconds(0.5f);
        // 10 N on 1 kg for half a second gives about 5 m/s.
        Assert.True(copy.GetComponent<Rigidbody>()!.Velocity.Z > 4f, "the copy's force pushes it along z");
    }

    private sealed class TwoKeys : Component
    {
        /// <summary>
        /// Clashes on purpose: the attribute stores this field under "speed", the key the public
        /// field below gets from its own name.
        /// </summary>
        [Serialized("speed")] private float storedSpeed = 1f;
        public float speed = 2f;

        public float Sum => storedSpeed + speed;
    }

    [Fact]
    public void Two_fields_stored_under_one_key_are_refused_with_the_key_named()
    {
        var e = Assert.Throws<InvalidOperationException>(() => SerializedFields.Of(typeof(TwoKeys)));
        Assert.Contains("'speed'", e.Message);
    }
}
