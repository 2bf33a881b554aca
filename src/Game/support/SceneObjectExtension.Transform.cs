// Transform setters with the scene-object names; each forwards to its ComponentExtension twin on
// the object's transform, so both families share one read-modify-write.
public static partial class SceneObjectExtension
{
    // World position.
    public static Vector3 GetPosition(this SceneObject o) => o.Transform.Position;
    /// <summary>
    /// Moves the object to the world origin whatever its parent's placement; ResetLocalPosition
    /// puts it at the parent's origin instead.
    /// </summary>
    public static void ResetPosition(this SceneObject o) => o.Transform.ResetPos();
    /// <summary>
    /// The call binds to the Component extension because a Transform is itself a Component; that
    /// method then reaches the position through the transform's own Transform property.
    /// </summary>
    public static void SetPos(this SceneObject o, Vector3 v) => o.Transform.SetPos(v);
    public static void SetPos(this SceneObject o, float x, float y, float z) => o.Transform.SetPos(x, y, z);
    /// <summary>
    /// Takes a float; the single-component setters here have no Vector3 form, so a caller holding a
    /// vector passes v.X itself.
    /// </summary>
    public static void SetPositionX(this SceneObject o, float x) => o.Transform.SetPosX(x);
    public static void SetPositionY(this SceneObject o, float y) => o.Transform.SetPosY(y);
    public static void SetPositionZ(this SceneObject o, float z) => o.Transform.SetPosZ(z);
    /// <summary>
    /// One call to the two-component twin means a single write of the position; chaining
    /// SetPositionX and SetPositionY would write twice and pass through a point with the new X and
    /// the old Y.
    /// </summary>
    public static void SetPositionXY(this SceneObject o, float x, float y) => o.Transform.SetPosXY(x, y);
    public static void SetPositionXZ(this SceneObject o, float x, float z) => o.Transform.SetPosXZ(x, z);
    public static void SetPositionYZ(this SceneObject o, float y, float z) => o.Transform.SetPosYZ(y, z);
    /// <summary>
    /// Moves by an offset along the world axes: (1, 2, 3) plus (0, 5, 0) ends at (1, 7, 3).
    /// </summary>
    public static void AddPosition(this SceneObject o, float x, float y, float z) => o.Transform.AddPos(x, y, z);
    public static void AddPosition(this SceneObject o, Vector3 v) => o.Transform.AddPos(v);
    public static void AddPositionX(this SceneObject o, float x) => o.Transform.AddPosX(x);
    public static void AddPositionY(this SceneObject o, float y) => o.Transform.AddPosY(y);
    public static void AddPositionZ(this SceneObject o, float z) => o.Transform.AddPosZ(z);
    public static void AddPositionXY(this SceneObject o, float x, float y) => o.Transform.AddPosXY(x, y);

    // Local position.
    public static Vector3 GetLocalPosition(this SceneObject o) => o.Transform.LocalPosition;
    public static void ResetLocalPosition(this SceneObject o) => o.Transform.ResetLPos();
    /// <summary>
    /// Measured from the parent, so the object keeps this offset when the parent moves later.
    /// </summary>
    public static void SetLocalPosition(this SceneObject o, Vector3 v) => o.Transform.SetLPos(v);
    public static void SetLocalPosition(this SceneObject o, float x, float y, float z) => o.Transform.SetLPos(x, y, z);
    public static void SetLocalPositionX(this SceneObject o, float x) => o.Transform.SetLPosX(x);
    public static void SetLocalPositionY(this SceneObject o, float y) => o.Transform.SetLPosY(y);
    public static void SetLocalPositionZ(this SceneObject o, float z) => o.Transform.SetLPosZ(z);
    public static void SetLocalPositionXY(this SceneObject o, float x, float y) => o.Transform.SetLPosXY(x, y);
    public static void SetLocalPositionXZ(this SceneObject o, float x, float z) => o.Transform.SetLPosXZ(x, z);
    public static void SetLocalPositionYZ(this SceneObject o, float y, float z) => o.Transform.SetLPosYZ(y, z);
    /// <summary>
    /// Accumulates on the current local position, so two calls with (0, 1, 0) raise local Y by 2.
    /// </summary>
    public static void AddLocalPosition(this SceneObject o, float x, float y, float z) => o.Transform.AddLPos(x, y, z);
    public static void AddLocalPosition(this SceneObject o, Vector3 v) => o.Transform.AddLPos(v);
    public static void AddLocalPositionX(this SceneObject o, float x) => o.Transform.AddLPosX(x);
    public static void AddLocalPositionY(this SceneObject o, float y) => o.Transform.AddLPosY(y);
    public static void AddLocalPositionZ(this SceneObject o, float z) => o.Transform.AddLPosZ(z);
    public static void AddLocalPositionXY(this SceneObject o, float x, float y) => o.Transform.AddLPosXY(x, y);

    // Local scale.
    public static Vector3 GetLocalScale(this SceneObject o) => o.Transform.LocalScale;
    /// <summary>
    /// The neutral scale is one on each axis, so this writes (1, 1, 1), not zero as the position
    /// resets do.
    /// </summary>
    public static void ResetLocalScale(this SceneObject o) => o.Transform.ResetLScale();
    public static void SetLocalScale(this SceneObject o, Vector3 v) => o.Transform.SetLScale(v);
    public static void SetLocalScale(this SceneObject o, float s) => o.Transform.SetLScale(s);
    public static void SetLocalScale(this SceneObject o, float x, float y, float z) => o.Transform.SetLScale(x, y, z);
    public static void SetLocalScaleX(this SceneObject o, float x) => o.Transform.SetLScaleX(x);
    public static void SetLocalScaleY(this SceneObject o, float y) => o.Transform.SetLScaleY(y);
    public static void SetLocalScaleZ(this SceneObject o, float z) => o.Transform.SetLScaleZ(z);
    /// <summary>
    /// One float serves X and Y while Z stays: from (1, 1, 4), a call with 3 gives (3, 3, 4), where
    /// SetLocalScale(3) would replace the 4 too.
    /// </summary>
    public static void SetLocalScaleXY(this SceneObject o, float s) => o.Transform.SetLScaleXY(s);
    public static void SetLocalScaleXY(this SceneObject o, float x, float y) => o.Transform.SetLScaleXY(x, y);

    // World rotation.
    public static Quaternion GetRotation(this SceneObject o) => o.Transform.Rotation;
    public static void ResetRotation(this SceneObject o) => o.Transform.ResetRot();
    /// <summary>
    /// Takes a finished quaternion; the angle forms have their own name here, whereas on a
    /// Component both are overloads of SetRot.
    /// </summary>
    public static void SetRotation(this SceneObject o, Quaternion rotation) => o.Transform.SetRot(rotation);
    public static void SetRotationEuler(this SceneObject o, Vector3 eulerDegrees) => o.Transform.SetRot(eulerDegrees);
    public static void SetRotationEuler(this SceneObject o, float x, float y, float z) => o.Transform.SetRot(x, y, z);
    /// <summary>Faces <paramref name="forward"/> with the world up axis (0, 1, 0) as up.</summary>
    public static void SetLookRotation(this SceneObject o, Vector3 forward) => o.Transform.Rotation = Rotations.LookRotation(forward, Vector3.UnitY);
    /// <summary>
    /// Replaces one angle of the set derived from the current rotation. When several angles are
    /// known, pass them together to SetRotationEuler, since chained single-angle calls derive the
    /// others afresh at each step.
    /// </summary>
    public static void SetRotationEulerX(this SceneObject o, float x) => o.Transform.SetRotX(x);
    public static void SetRotationEulerY(this SceneObject o, float y) => o.Transform.SetRotY(y);
    public static void SetRotationEulerZ(this SceneObject o, float z) => o.Transform.SetRotZ(z);

    // Local rotation.
    public static Quaternion GetLocalRotation(this SceneObject o) => o.Transform.LocalRotation;
    public static void ResetLocalRotation(this SceneObject o) => o.Transform.ResetLRot();
    public static void SetLocalRotation(this SceneObject o, Quaternion rotation) => o.Transform.SetLRot(rotation);
    /// <summary>
    /// Local angles come as three floats, with no Vector3 overload as SetRotationEuler has, because
    /// SetLRot offers none to forward to.
    /// </summary>
    public static void SetLocalRotationEuler(this SceneObject o, float x, float y, float z) => o.Transform.SetLRot(x, y, z);
    /// <summary>
    /// Works from the angles relative to the parent, so the parent's own turn is not counted in x
    /// and still adds to the rotation seen in the world.
    /// </summary>
    public static void SetLocalRotationEulerX(this SceneObject o, float x) => o.Transform.SetLRotX(x);
    public static void SetLocalRotationEulerY(this SceneObject o, float y) => o.Transform.SetLRotY(y);
    public static void SetLocalRotationEulerZ(this SceneObject o, float z) => o.Transform.SetLRotZ(z);
}
