using System.Numerics;

namespace Ragdrag.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <inheritdoc/>
    public void PrepareDrawnPoses(float stepFraction)
    {
        if (disposed || !settings.InterpolateDrawnPoses) return;
        int stamp = scene.DrawnPoseStamp;
        float alpha = Math.Clamp(stepFraction, 0f, 1f);
        for (int i = 0; i < awakeBodies.Count; i++)
        {
            var b = awakeBodies[i];
            // Only bodies the last step moved; sleeping, static and game-moved ones are drawn where they are.
            if (b.Removed || b.StepWritten != stepCount || b.StepWritten == 0 || b.AnchorWritten) continue;
            if (b.PreviousStepPosition == b.StepPosition && b.PreviousStepRotation == b.StepRotation) continue;
            var position = Vector3.Lerp(b.PreviousStepPosition, b.StepPosition, alpha);
            var rotation = Quaternion.Slerp(b.PreviousStepRotation, b.StepRotation, alpha);
            // Row vectors: undo the stepped pose, then apply the drawn one.
            var correction = Matrix4x4.CreateTranslation(-b.StepPosition)
                * Matrix4x4.CreateFromQuaternion(rotation * Quaternion.Conjugate(b.StepRotation))
                * Matrix4x4.CreateTranslation(position);
            b.Anchor.SetDrawnCorrection(correction, stamp);
        }
    }
}
