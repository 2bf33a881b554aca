using System.Numerics;

namespace Ragdrag.Platform.Scene;

// The transform's side of being placed by a physics body: its drivers, and the poses they leave to be taken when read.
public sealed partial class Transform
{
    /// <summary>Lets <paramref name="driver"/> hear of writes to this transform and its ancestors (main thread).</summary>
    internal void AddDriver(TransformDriver driver)
    {
        driver.NextOnTransform = drivers;
        drivers = driver;
        AddDriversBelow(1);
    }

    /// <summary>Forgets <paramref name="driver"/>, taking the pose it left first.</summary>
    internal void RemoveDriver(TransformDriver driver)
    {
        if (poseDriver == driver)
        {
            TakePendingPose();
            poseDriver = null;
        }
        ref var link = ref drivers;
        while (link is not null && link != driver) link = ref link.NextOnTransform;
        if (link is null) return;
        link = driver.NextOnTransform;
        driver.NextOnTransform = null;
        AddDriversBelow(-1);
    }

    /// <summary>
    /// A physics step left a world pose for this transform with <paramref name="driver"/>: it is
    /// taken when the transform is next read or written, against its parent's world pose then.
    /// Not a write by game code (no driver hears of it). Called by the worker that owns the body's
    /// family: it touches this transform and the ones below it only.
    /// </summary>
    internal void SetPendingPose(TransformDriver driver)
    {
        poseDriver = driver;
        rotationPending = positionPending = true;
        version++;
        MarkDirty(scale: false);
    }

    private void AddDriversBelow(int delta)
    {
        for (var t = this; t is not null; t = t.Parent) t.driversBelow += delta;
    }

    /// <summary>
    /// Before game code changes this transform: poses left below it are taken against the hierarchy
    /// as it still is, and the drivers at or below it hear of the write.
    /// </summary>
    private void BeforeWrite()
    {
        if (driversBelow > 0) Written(itself: true);
    }

    private void Written(bool itself)
    {
        TakePendingPose();
        for (var d = drivers; d is not null; d = d.NextOnTransform) d.OnWritten(itself);
        for (int i = 0; i < children.Count; i++)
            if (children[i].driversBelow > 0) children[i].Written(itself: false);
    }

    /// <summary>Takes the pose a step left for this transform, if any (the local values then hold it).</summary>
    internal void TakePendingPose()
    {
        TakePendingRotation();
        TakePendingPosition();
    }

    // The local values that put this transform at the pose its driver left, against the parent's world pose now.
    // Taking a value and refreshing a cache store the value before clearing its flag (release), and
    // every taker computes the same value: workers of the survey that read one body's chain at once
    // (its rotation, for a constant force) need no lock.
    private void TakePendingRotation()
    {
        if (!Volatile.Read(ref rotationPending)) return;
        poseDriver!.GetPendingPose(out _, out var rotation);
        localRotation = Parent is null ? Quaternion.Normalize(rotation) : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        Volatile.Write(ref rotationPending, false);
    }

    private void TakePendingPosition()
    {
        if (!Volatile.Read(ref positionPending)) return;
        poseDriver!.GetPendingPose(out var position, out _);
        var parent = Parent;
        if (parent is null)
        {
            localPosition = position;
        }
        else
        {
            var scale = parent.LossyScale;
            // Non-uniform scale: the matrix route is exact where the shortcut is not.
            localPosition = MathF.Abs(scale.X - scale.Y) > 1e-6f || MathF.Abs(scale.X - scale.Z) > 1e-6f || MathF.Abs(scale.X) < 1e-12f
                ? parent.InverseTransformPoint(position)
                : Vector3.Transform(position - parent.Position, Quaternion.Inverse(parent.Rotation)) / scale.X;
        }
        Volatile.Write(ref positionPending, false);
    }
}
