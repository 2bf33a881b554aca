/*
 * Holds two bodies together with one soft constraint, either a distance limit or a point-to-point
 * servo, so at most one of the two fields is set after a build. CreateConstraints picks the kind
 * from the distances and lets ApplySpring set its stiffness. Before a step, changed spring values
 * or step timing are applied in place, while changed anchors, body or distances count as a
 * structural change. Impulses add up until TakeForce turns them into a force and empties the sums.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Ragdrag.Platform.Scene;
using JWorld = Jitter2.World;

namespace Ragdrag.Platform.Physics;

/// <summary>
/// A spring between the two anchors: free while their distance lies in
/// [<see cref="minDistance"/>, <see cref="maxDistance"/>], pulled back into that range with
/// <see cref="spring"/> (N/m) and <see cref="damper"/> (N·s/m) outside it. Rotation stays free.
/// </summary>
/// <remarks>
/// Maps onto a soft distance limit (softness and bias from the spring-damper at the world's step,
/// see <see cref="DriveMath"/>); a range of zero length at zero distance, which has no direction,
/// is a soft point-to-point servo instead.
/// </remarks>
public sealed class SpringJoint : Joint
{
    [Serialized("spring")] private float storedSpring = 10f;
    [Serialized("damper")] private float storedDamper = 0.2f;
    [Serialized("minDistance")] private float storedMinDistance;
    [Serialized("maxDistance")] private float storedMaxDistance;

    public float spring { get => storedSpring; set => SetSetting(ref storedSpring, value, driveOnly: true); }
    public float damper { get => storedDamper; set => SetSetting(ref storedDamper, value, driveOnly: true); }
    public float minDistance { get => storedMinDistance; set => SetSetting(ref storedMinDistance, value); }
    public float maxDistance { get => storedMaxDistance; set => SetSetting(ref storedMaxDistance, value); }

    private DistanceLimit? distance;
    private LinearServo? servo;
    private float appliedSpring, appliedDamper, appliedStep;
    private int appliedSubsteps;
    private float impulseSum;
    private JVector servoSum;
    private (Vector3 Anchor, Vector3 ConnectedAnchor, Rigidbody? Connected, float Min, float Max) built;

    internal override void CreateConstraints(JWorld world, RigidBody body1, RigidBody body2, Vector3 worldAnchor1, Vector3 worldAnchor2, float stepSeconds, int substeps)
    {
        // Swapped distances are put in order and negative ones become 0: min 3 and max 1 give the
        // range 1 to 3, and the default 0 and 0 selects the servo.
        float lo = MathF.Max(MathF.Min(minDistance, maxDistance), 0f);
        float hi = MathF.Max(MathF.Max(minDistance, maxDistance), 0f);
        if (hi < 1e-4f)
        {
            servo = world.CreateConstraint<LinearServo>(body1, body2);
            servo.Initialize(worldAnchor1, worldAnchor2);
            servo.TargetPosition = JVector.Zero;
        }
        else
        {
            distance = world.CreateConstraint<DistanceLimit>(body1, body2);
            distance.Initialize(worldAnchor1, worldAnchor2, lo >= hi ? LinearLimit.Fixed : LinearLimit.FromMinMax(lo, hi));
            // The fixed limit carries no length of its own, so the target is set here: min and max
            // of 2 hold the anchors 2 apart, however far apart they were at creation.
            if (lo >= hi) distance.TargetDistance = hi;
        }
        ApplySpring(stepSeconds, substeps);
        impulseSum = 0f;
        servoSum = JVector.Zero;
    }

    /// <summary>
    /// Records its inputs before the drive is computed, so a spring that yields no drive is
    /// switched off once and not tried again until a value changes.
    /// </summary>
    private void ApplySpring(float stepSeconds, int substeps)
    {
        (appliedSpring, appliedDamper, appliedStep, appliedSubsteps) = (spring, damper, stepSeconds, substeps);
        bool on = DriveMath.TryLinear(spring, damper, stepSeconds, substeps, out float softness, out float bias);
        if (servo is not null)
        {
            servo.IsEnabled = on;
            if (!on) return;
            servo.Softness = softness;
            servo.Bias = bias;
            servo.MaximumForce = float.MaxValue;
        }
        else if (distance is not null)
        {
            distance.IsEnabled = on;
            if (!on) return;
            distance.Softness = softness;
            distance.Bias = bias;
        }
    }

    /// <summary>
    /// Step length and substeps count as changes too, because softness and bias are derived from
    /// them.
    /// </summary>
    internal override bool PrepareUpdateBeforeStep(float stepSeconds, int substeps)
        => spring != appliedSpring || damper != appliedDamper || stepSeconds != appliedStep || substeps != appliedSubsteps;

    internal override void UpdateBeforeStep(float stepSeconds, int substeps)
    {
        if (PrepareUpdateBeforeStep(stepSeconds, substeps)) ApplySpring(stepSeconds, substeps);
    }

    internal override void RemoveConstraints(JWorld world)
    {
        if (distance is { IsValid: true }) world.Remove(distance);
        if (servo is { IsValid: true }) world.Remove(servo);
        // Both fields must be cleared: ApplySpring tests the servo first, so a stale one would
        // keep a newly built distance limit from getting its spring.
        distance = null;
        servo = null;
    }

    /// <summary>
    /// Spring and damper are left out because they can change without a rebuild; the distances are
    /// included because they decide the constraint kind.
    /// </summary>
    internal override bool StructureChanged() => built != (anchor, connectedAnchor, connectedBody, minDistance, maxDistance);

    internal override void SaveStructure() => built = (anchor, connectedAnchor, connectedBody, minDistance, maxDistance);

    internal override void AddLinearImpulses()
    {
        if (distance is { IsEnabled: true }) impulseSum += distance.Impulse;
        if (servo is { IsEnabled: true }) servoSum += servo.Impulse;
    }

    internal override void AddAngularImpulses() { }

    internal override float TakeForce(float seconds)
    {
        // Only one sum can be non-zero, so the root yields that sum's magnitude. An impulse sum of
        // -3 over 0.02 s gives 150 N; the time must span the steps summed.
        float force = MathF.Sqrt(impulseSum * impulseSum + servoSum.LengthSquared()) / seconds;
        impulseSum = 0f;
        servoSum = JVector.Zero;
        return force;
    }

    internal override float TakeTorque(float seconds) => 0f;
}
