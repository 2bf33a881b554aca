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
        // Families asleep at the last step are passed over. After a regrouping since, the marks may pick
        // other families for a frame: each body is still checked on its own, so none is drawn wrong.
        int families = Math.Min(familyStarts.Count - 1, familiesSeenAwake);
        for (int f = 0; f < families; f++)
        {
            if (familyAwake[f] == 0) continue;
            for (int n = familyStarts[f]; n < familyStarts[f + 1]; n++) PrepareDrawnPose(bodies[familyOrder[n]], stamp, alpha);
        }
    }

    private void PrepareDrawnPose(BodyBinding b, int stamp, float alpha)
    {
        // Only bodies the last step moved; sleeping, static and game-moved ones are drawn where they are.
        if (b.StepWritten != stepCount || b.StepWritten == 0 || b.AnchorWritten) return;
        if (b.PreviousStepPosition == b.StepPosition && b.PreviousStepRotation == b.StepRotation) return;
        var position = Vector3.Lerp(b.PreviousStepPosition, b.StepPosition, alpha);
        var rotation = Quaternion.Slerp(b.PreviousStepRotation, b.StepRotation, alpha);
        // Row vectors: undo the stepped pose, then apply the drawn one.
        var correction = Matrix4x4.CreateTranslation(-b.StepPosition)
            * Matrix4x4.CreateFromQuaternion(rotation * Quaternion.Conjugate(b.StepRotation))
            * Matrix4x4.CreateTranslation(position);
        b.Anchor.SetDrawnCorrection(correction, stamp);
    }
}
