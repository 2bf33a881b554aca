using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.CameraFollow;

/// <summary>
/// Put beside the main camera: every frame it picks the live <see cref="VirtualCamera"/> of the
/// scene with the highest priority (equal priorities: the most recently enabled; cameras queued for
/// destruction are passed over), advances it for the aspect of the <see cref="Camera"/> on this
/// object (the screen's without one) and copies its pose onto this object's transform and its field
/// of view into <see cref="FieldOfView"/> and the camera. It runs in the late-frame phase after every
/// other late-frame hook, so it sees where physics and frame hooks left the targets, and the render
/// of the same frame shows the result. A switch to another virtual camera is a cut.
/// With no live virtual camera the transform is left alone.
/// </summary>
[ExecutionOrder(UpdateOrder.CameraPlacement)]
public sealed class CameraDriver : Behaviour
{
    private readonly List<VirtualCamera> candidates = new();

    /// <summary>The virtual camera that drove the last frame, or null.</summary>
    public VirtualCamera? Active { get; private set; }

    /// <summary>Vertical field of view in degrees from the driving virtual camera (60 before any drove).</summary>
    public float FieldOfView { get; private set; } = 60f;

    /// <summary>Drives the camera for this frame's scaled delta.</summary>
    protected internal override void OnLateFrame() => Drive(Time.DeltaTime);

    /// <summary>Picks, advances and applies the driving virtual camera for a frame of <paramref name="deltaSeconds"/>.</summary>
    public void Drive(float deltaSeconds)
    {
        var scene = SceneObject.Scene;
        if (scene is null) return;
        candidates.Clear();
        scene.FindAll(candidates);
        VirtualCamera? best = null;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!c.IsActiveAndEnabled || IsGoing(c)) continue;
            if (best is null || c.priority > best.priority || (c.priority == best.priority && c.EnableSequence > best.EnableSequence)) best = c;
        }
        candidates.Clear();
        if (best != Active)
        {
            best?.ResetDamping();
            Active = best;
        }
        if (best is null) return;

        var camera = SceneObject.GetComponent<Camera>();
        var screen = Engine.Current.Screen;
        float aspect = camera is not null ? camera.Aspect : screen.Height > 0 ? (float)screen.Width / screen.Height : 1f;
        best.UpdateState(deltaSeconds, aspect);
        var t = best.Transform;
        Transform.SetPositionAndRotation(t.Position, t.Rotation);
        FieldOfView = best.CurrentFieldOfView;
        if (camera is not null) camera.fieldOfView = FieldOfView;
    }

    /// <summary>True when the camera or an ancestor object is queued for destruction at the end of this frame (an old level).</summary>
    private static bool IsGoing(VirtualCamera camera)
    {
        if (camera.IsDestroyQueued) return true;
        for (var t = camera.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.IsDestroyQueued) return true;
        return false;
    }
}
