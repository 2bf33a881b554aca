// Transform setters. Each is one read-modify-write: read the property, replace or add only the
// components the name lists, write the whole value back, so the others keep their values exactly.
// Vector overloads that name fewer components use only those of the vector.
public static partial class ComponentExtension
{
    // World position.
    public static void ResetPos(this Component c) => c.Transform.Position = Vector3.Zero;
    /// <summary>
    /// Overwrites all three world components without reading the old value, so nothing of the
    /// previous position survives.
    /// </summary>
    public static void SetPos(this Component c, Vector3 v) => c.Transform.Position = v;
    public static void SetPos(this Component c, float x, float y, float z) => c.Transform.Position = new Vector3(x, y, z);
    /// <summary>
    /// Takes v.X alone and hands it to the float overload below, which does the read and write;
    /// from (7, 8, 9) just the 7 is used.
    /// </summary>
    public static void SetPosX(this Component c, Vector3 v) => c.SetPosX(v.X);
    public static void SetPosY(this Component c, Vector3 v) => c.SetPosY(v.Y);
    public static void SetPosZ(this Component c, Vector3 v) => c.SetPosZ(v.Z);
    /// <summary>
    /// Position yields a Vector3 by value, so changing p.X touches the local copy and the object
    /// moves at the final assignment; without that write the call would do nothing. From (1, 2, 3),
    /// SetPosX(5) stores (5, 2, 3).
    /// </summary>
    public static void SetPosX(this Component c, float x) { var t = c.Transform; var p = t.Position; p.X = x; t.Position = p; }
    public static void SetPosY(this Component c, float y) { var t = c.Transform; var p = t.Position; p.Y = y; t.Position = p; }
    public static void SetPosZ(this Component c, float z) { var t = c.Transform; var p = t.Position; p.Z = z; t.Position = p; }
    public static void SetPosXY(this Component c, Vector3 v) => c.SetPosXY(v.X, v.Y);
    public static void SetPosXZ(this Component c, Vector3 v) => c.SetPosXZ(v.X, v.Z);
    public static void SetPosYZ(this Component c, Vector3 v) => c.SetPosYZ(v.Y, v.Z);
    /// <summary>
    /// Both components go into one copy and are written once, so the object is not put at the
    /// in-between point that SetPosX followed by SetPosY would store.
    /// </summary>
    public static void SetPosXY(this Component c, float x, float y) { var t = c.Transform; var p = t.Position; p.X = x; p.Y = y; t.Position = p; }
    /// <summary>
    /// The second argument is Z, not Y: SetPosXZ(4, 6) on (1, 2, 3) stores (4, 2, 6).
    /// </summary>
    public static void SetPosXZ(this Component c, float x, float z) { var t = c.Transform; var p = t.Position; p.X = x; p.Z = z; t.Position = p; }
    public static void SetPosYZ(this Component c, float y, float z) { var t = c.Transform; var p = t.Position; p.Y = y; p.Z = z; t.Position = p; }
    /// <summary>
    /// The compound assignment reads Position, adds v and writes the sum back. The offset runs
    /// along the world axes, so the object's own rotation does not turn it.
    /// </summary>
    public static void AddPos(this Component c, Vector3 v) => c.Transform.Position += v;
    public static void AddPos(this Component c, float x, float y, float z) => c.Transform.Position += new Vector3(x, y, z);
    public static void AddPosX(this Component c, Vector3 v) => c.AddPosX(v.X);
    public static void AddPosY(this Component c, Vector3 v) => c.AddPosY(v.Y);
    public static void AddPosZ(this Component c, Vector3 v) => c.AddPosZ(v.Z);
    /// <summary>
    /// Adds to the current value, so repeated calls accumulate and a negative x moves back: from
    /// (1, 2, 3), AddPosX(-4) stores (-3, 2, 3).
    /// </summary>
    public static void AddPosX(this Component c, float x) { var t = c.Transform; var p = t.Position; p.X += x; t.Position = p; }
    public static void AddPosY(this Component c, float y) { var t = c.Transform; var p = t.Position; p.Y += y; t.Position = p; }
    public static void AddPosZ(this Component c, float z) { var t = c.Transform; var p = t.Position; p.Z += z; t.Position = p; }
    public static void AddPosXY(this Component c, Vector3 v) => c.AddPosXY(v.X, v.Y);
    public static void AddPosXY(this Component c, float x, float y) { var t = c.Transform; var p = t.Position; p.X += x; p.Y += y; t.Position = p; }

    // Local position.
    public static void ResetLPos(this Component c) => c.Transform.LocalPosition = Vector3.Zero;
    /// <summary>
    /// Relative to the parent, so the same v can put objects under different parents at different
    /// world points; SetPos is the world counterpart.
    /// </summary>
    public static void SetLPos(this Component c, Vector3 v) => c.Transform.LocalPosition = v;
    public static void SetLPos(this Component c, float x, float y, float z) => c.Transform.LocalPosition = new Vector3(x, y, z);
    public static void SetLPosX(this Component c, Vector3 v) => c.SetLPosX(v.X);
    public static void SetLPosY(this Component c, Vector3 v) => c.SetLPosY(v.Y);
    public static void SetLPosZ(this Component c, Vector3 v) => c.SetLPosZ(v.Z);
    /// <summary>
    /// Reads and writes LocalPosition throughout; mixing in Position here would store a world
    /// coordinate as a parent-relative one.
    /// </summary>
    public static void SetLPosX(this Component c, float x) { var t = c.Transform; var p = t.LocalPosition; p.X = x; t.LocalPosition = p; }
    public static void SetLPosY(this Component c, float y) { var t = c.Transform; var p = t.LocalPosition; p.Y = y; t.LocalPosition = p; }
    public static void SetLPosZ(this Component c, float z) { var t = c.Transform; var p = t.LocalPosition; p.Z = z; t.LocalPosition = p; }
    public static void SetLPosXY(this Component c, Vector3 v) => c.SetLPosXY(v.X, v.Y);
    public static void SetLPosXZ(this Component c, Vector3 v) => c.SetLPosXZ(v.X, v.Z);
    public static void SetLPosYZ(this Component c, Vector3 v) => c.SetLPosYZ(v.Y, v.Z);
    public static void SetLPosXY(this Component c, float x, float y) { var t = c.Transform; var p = t.LocalPosition; p.X = x; p.Y = y; t.LocalPosition = p; }
    public static void SetLPosXZ(this Component c, float x, float z) { var t = c.Transform; var p = t.LocalPosition; p.X = x; p.Z = z; t.LocalPosition = p; }
    public static void SetLPosYZ(this Component c, float y, float z) { var t = c.Transform; var p = t.LocalPosition; p.Y = y; p.Z = z; t.LocalPosition = p; }
    /// <summary>
    /// The offset is added in the parent's space, so unlike with AddPos its direction in the world
    /// follows the parent's rotation.
    /// </summary>
    public static void AddLPos(this Component c, float x, float y, float z) => c.Transform.LocalPosition += new Vector3(x, y, z);
    public static void AddLPos(this Component c, Vector3 v) => c.Transform.LocalPosition += v;
    public static void AddLPosX(this Component c, float x) { var t = c.Transform; var p = t.LocalPosition; p.X += x; t.LocalPosition = p; }
    public static void AddLPosY(this Component c, float y) { var t = c.Transform; var p = t.LocalPosition; p.Y += y; t.LocalPosition = p; }
    public static void AddLPosZ(this Component c, float z) { var t = c.Transform; var p = t.LocalPosition; p.Z += z; t.LocalPosition = p; }
    public static void AddLPosXY(this Component c, float x, float y) { var t = c.Transform; var p = t.LocalPosition; p.X += x; p.Y += y; t.LocalPosition = p; }

    // Local scale.
    public static void ResetLScale(this Component c) => c.Transform.LocalScale = Vector3.One;
    /// <summary>
    /// Replaces the scale instead of multiplying it: calling this twice with (2, 2, 2) leaves 2 on
    /// each axis, not 4.
    /// </summary>
    public static void SetLScale(this Component c, Vector3 v) => c.Transform.LocalScale = v;
    /// <summary>
    /// The one-argument Vector3 constructor copies s to X, Y and Z, so 2 becomes (2, 2, 2); Z is
    /// overwritten too, unlike in SetLScaleXY(s).
    /// </summary>
    public static void SetLScale(this Component c, float s) => c.Transform.LocalScale = new Vector3(s);
    public static void SetLScale(this Component c, float x, float y, float z) => c.Transform.LocalScale = new Vector3(x, y, z);
    public static void SetLScaleX(this Component c, float x) { var t = c.Transform; var s = t.LocalScale; s.X = x; t.LocalScale = s; }
    public static void SetLScaleY(this Component c, float y) { var t = c.Transform; var s = t.LocalScale; s.Y = y; t.LocalScale = s; }
    public static void SetLScaleZ(this Component c, float z) { var t = c.Transform; var s = t.LocalScale; s.Z = z; t.LocalScale = s; }
    /// <summary>
    /// Uses s for both X and Y and leaves Z: from (1, 1, 3), a call with 2 stores (2, 2, 3).
    /// </summary>
    public static void SetLScaleXY(this Component c, float s) => c.SetLScaleXY(s, s);
    public static void SetLScaleXY(this Component c, float x, float y) { var t = c.Transform; var s = t.LocalScale; s.X = x; s.Y = y; t.LocalScale = s; }

    // World rotation. A single angle is replaced in the engine's decomposition of the current rotation.
    public static void ResetRot(this Component c) => c.Transform.Rotation = Quaternion.Identity;
    public static void SetRot(this Component c, Quaternion rotation) => c.Transform.Rotation = rotation;
    /// <summary>
    /// The angles are in degrees, and Rotations.FromEuler turns them into the quaternion that
    /// Rotation takes.
    /// </summary>
    public static void SetRot(this Component c, Vector3 eulerDegrees) => c.Transform.Rotation = Rotations.FromEuler(eulerDegrees);
    public static void SetRot(this Component c, float x, float y, float z) => c.Transform.Rotation = Rotations.FromEuler(x, y, z);
    /// <summary>
    /// Reads the current rotation as angles, swaps in x and rebuilds the whole quaternion. One
    /// rotation can be written as several angle triples, so the Y and Z read here may differ from
    /// those given to an earlier SetRot. When all three angles are known, set them in one SetRot
    /// call instead of chaining the single-angle setters.
    /// </summary>
    public static void SetRotX(this Component c, float x) { var t = c.Transform; var e = t.EulerAngles; e.X = x; t.Rotation = Rotations.FromEuler(e); }
    public static void SetRotY(this Component c, float y) { var t = c.Transform; var e = t.EulerAngles; e.Y = y; t.Rotation = Rotations.FromEuler(e); }
    public static void SetRotZ(this Component c, float z) { var t = c.Transform; var e = t.EulerAngles; e.Z = z; t.Rotation = Rotations.FromEuler(e); }

    // Local rotation.
    public static void ResetLRot(this Component c) => c.Transform.LocalRotation = Quaternion.Identity;
    public static void SetLRot(this Component c, Quaternion rotation) => c.Transform.LocalRotation = rotation;
    public static void SetLRot(this Component c, float x, float y, float z) => c.Transform.LocalRotation = Rotations.FromEuler(x, y, z);
    /// <summary>
    /// Same steps as SetRotX, but both the angles read and the rotation written are relative to the
    /// parent; the two must stay in the same space, or the parent's rotation would leak into the
    /// stored value.
    /// </summary>
    public static void SetLRotX(this Component c, float x) { var t = c.Transform; var e = t.LocalEulerAngles; e.X = x; t.LocalRotation = Rotations.FromEuler(e); }
    public static void SetLRotY(this Component c, float y) { var t = c.Transform; var e = t.LocalEulerAngles; e.Y = y; t.LocalRotation = Rotations.FromEuler(e); }
    public static void SetLRotZ(this Component c, float z) { var t = c.Transform; var e = t.LocalEulerAngles; e.Z = z; t.LocalRotation = Rotations.FromEuler(e); }
}
