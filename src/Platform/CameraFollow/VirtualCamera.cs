using System.Numerics;
using Ragdrag.Platform.Mathematics;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.CameraFollow;

/// <summary>What a <see cref="VirtualCamera"/> changes to fit its group in frame.</summary>
public enum FramingAdjustment
{
    /// <summary>Keep the field of view, move nearer or farther.</summary>
    Distance,
    /// <summary>Keep the distance, widen or narrow the field of view.</summary>
    FieldOfView,
}

/// <summary>
/// A camera placement that a <see cref="CameraDriver"/> copies onto the real camera while this is
/// the live virtual camera of highest <see cref="priority"/>. With a <see cref="follow"/> group it
/// keeps its own orientation and moves so the group's centre (plus <see cref="followOffset"/>) lies
/// on its view axis, at the distance (or with the field of view) at which the group's bounding
/// sphere fills <see cref="framingSize"/> of the narrower screen side. With a <see cref="lookAt"/>
/// group it also turns toward that group's centre. Without groups, or with empty ones, it stays
/// where its transform is. It moves its own transform, so its pose is the camera's pose.
/// Damping values are time constants in seconds: the remaining error shrinks by e every that many
/// seconds of frame time; 0 snaps. Becoming the driving camera snaps it to its framing (a cut).
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    /// <summary>The live virtual camera with the highest priority drives; equal priorities go to the most recently enabled.</summary>
    public int priority = 10;

    /// <summary>The group kept on the view axis and framed; null leaves the position alone.</summary>
    public TargetGroup? follow;

    /// <summary>The group turned toward; null keeps the orientation.</summary>
    public TargetGroup? lookAt;

    /// <summary>World offset from the followed group's centre to the point kept on the view axis.</summary>
    public Vector3 followOffset;

    /// <summary>Vertical field of view in degrees (kept when framing adjusts the distance).</summary>
    public float fieldOfView = 60f;

    /// <summary>What changes to fit the group: the distance or the field of view.</summary>
    public FramingAdjustment framingAdjustment = FramingAdjustment.Distance;

    /// <summary>Share of the narrower screen side (0..1] that the group's bounding sphere fills.</summary>
    public float framingSize = 0.8f;

    /// <summary>Distance from the followed point along the view axis (kept when framing adjusts the field of view).</summary>
    public float distance = 10f;

    /// <summary>Limits of the framing distance, world units.</summary>
    public float minDistance = 1f;
    /// <inheritdoc cref="minDistance"/>
    public float maxDistance = 500f;
    /// <summary>Limits of the framing field of view, degrees.</summary>
    public float minFieldOfView = 5f;
    /// <inheritdoc cref="minFieldOfView"/>
    public float maxFieldOfView = 120f;

    /// <summary>Time constant of the followed point, seconds.</summary>
    public float positionDamping = 0.3f;

    /// <summary>Time constant of the framing distance or field of view, seconds.</summary>
    public float framingDamping = 0.5f;

    /// <summary>Time constant of turning toward <see cref="lookAt"/>, seconds.</summary>
    public float rotationDamping = 0.3f;

    private bool hasState;
    private Vector3 stateCenter;
    private float stateDistance;
    private float stateFieldOfView;

    /// <summary>The vertical field of view (degrees) of the last update.</summary>
    public float CurrentFieldOfView => hasState ? stateFieldOfView : fieldOfView;

    /// <summary>Forgets the damped state: the next update lands on the framing at once.</summary>
    public void ResetDamping() => hasState = false;

    /// <summary>
    /// Advances the placement by <paramref name="deltaSeconds"/> for a screen of that width/height
    /// ratio and writes it to this object's transform. Called by the driver in the late-frame phase.
    /// </summary>
    public void UpdateState(float deltaSeconds, float aspect)
    {
        if (aspect <= 0f || !float.IsFinite(aspect)) aspect = 1f;
        bool snap = !hasState;
        var transform = Transform;
        var rotation = transform.Rotation;
        var position = transform.Position;
        float fov = snap ? fieldOfView : stateFieldOfView;

        if (follow is not null && follow.TryGetBoundingSphere(out var center, out var radius))
        {
            center += followOffset;
            float wantedDistance = distance;
            float wantedFov = fieldOfView;
            if (framingAdjustment == FramingAdjustment.Distance)
                wantedDistance = Math.Clamp(DistanceToFit(radius, fieldOfView, aspect, framingSize), minDistance, maxDistance);
            else
                wantedFov = Math.Clamp(FieldOfViewToFit(radius, distance, aspect, framingSize, maxFieldOfView), minFieldOfView, maxFieldOfView);
            stateCenter = snap ? center : Damp(stateCenter, center, positionDamping, deltaSeconds);
            stateDistance = snap ? wantedDistance : Damp(stateDistance, wantedDistance, framingDamping, deltaSeconds);
            fov = snap ? wantedFov : Damp(stateFieldOfView, wantedFov, framingDamping, deltaSeconds);
            position = stateCenter - Vector3.Transform(Vector3.UnitZ, rotation) * stateDistance;
        }

        if (lookAt is not null && lookAt.TryGetBoundingSphere(out var lookCenter, out var lookRadius))
        {
            var toTarget = lookCenter - position;
            if (toTarget.LengthSquared() > 1e-8f)
            {
                var wanted = Rotations.LookRotation(toTarget, Vector3.UnitY);
                rotation = snap ? wanted : Quaternion.Slerp(rotation, wanted, Blend(rotationDamping, deltaSeconds));
            }
            if (follow is null && framingAdjustment == FramingAdjustment.FieldOfView)
            {
                float wantedFov = Math.Clamp(FieldOfViewToFit(lookRadius, toTarget.Length(), aspect, framingSize, maxFieldOfView), minFieldOfView, maxFieldOfView);
                fov = snap ? wantedFov : Damp(stateFieldOfView, wantedFov, framingDamping, deltaSeconds);
            }
        }

        stateFieldOfView = fov;
        hasState = true;
        transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Distance at which a sphere of <paramref name="radius"/> on the view axis fills <paramref name="framingSize"/> of the narrower side.</summary>
    public static float DistanceToFit(float radius, float verticalFovDegrees, float aspect, float framingSize)
    {
        float tanHalf = MathF.Tan(verticalFovDegrees * (MathF.PI / 360f)) * MathF.Min(1f, aspect);
        // Tangent of the sphere's angular radius as seen from the camera.
        float t = Math.Clamp(framingSize, 1e-4f, 1f) * tanHalf;
        return MathF.Max(radius, 0f) * MathF.Sqrt(1f + t * t) / t;
    }

    /// <summary>Vertical field of view (degrees) at which a sphere at <paramref name="distance"/> fills <paramref name="framingSize"/> of the narrower side; <paramref name="widest"/> when the camera is inside it.</summary>
    public static float FieldOfViewToFit(float radius, float distance, float aspect, float framingSize, float widest)
    {
        radius = MathF.Max(radius, 0f);
        if (distance <= radius) return widest;
        float t = radius / MathF.Sqrt(distance * distance - radius * radius);
        float tanHalf = t / (Math.Clamp(framingSize, 1e-4f, 1f) * MathF.Min(1f, aspect));
        return 2f * MathF.Atan(tanHalf) * (180f / MathF.PI);
    }

    private static float Blend(float timeConstant, float dt) => timeConstant <= 0f ? 1f : 1f - MathF.Exp(-MathF.Max(dt, 0f) / timeConstant);

    private static float Damp(float current, float target, float timeConstant, float dt) => current + (target - current) * Blend(timeConstant, dt);

    private static Vector3 Damp(Vector3 current, Vector3 target, float timeConstant, float dt) => current + (target - current) * Blend(timeConstant, dt);
}
