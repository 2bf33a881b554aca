namespace Ragdrag.DevTools;

/// <summary>
/// What the physics overlay shows, as lines and dots in screen pixels (bottom-left origin) seen
/// through a camera: collider outlines (boxes, spheres, capsules, mesh triangles) coloured by kind,
/// joints from anchor to anchor coloured by their load against their break force, contact points with
/// a stroke along the normal that grows with the force, and whatever <see cref="Markers"/> adds.
/// <see cref="Build"/> refills reused buffers, so it allocates nothing once they have grown.
/// Main thread only.
/// </summary>
public sealed class PhysicsOverlay
{
    public static readonly Color StaticColor = new(0.75f, 0.85f, 1f, 0.9f);
    public static readonly Color BodyColor = new(0.3f, 1f, 0.4f, 1f);
    public static readonly Color SleepingColor = new(0.2f, 0.55f, 0.3f, 1f);
    public static readonly Color TriggerColor = new(1f, 0.85f, 0.1f, 1f);
    public static readonly Color WallColor = new(1f, 0.3f, 1f, 0.9f);
    public static readonly Color UnbreakableJointColor = new(0.85f, 0.85f, 1f, 1f);
    public static readonly Color ContactColor = new(1f, 0.35f, 0.1f, 1f);

    /// <summary>Objects whose name holds this are screen walls (and never break a ragdoll's joints).</summary>
    public const string WallName = "Wall";

    /// <summary>Stroke length per newton of contact force, metres, and its longest stroke.</summary>
    private const float MetresPerNewton = 0.004f, LongestStroke = 0.6f;

    private const int CircleSegments = 20;

    private Segment[] segments = new Segment[1024];
    private Dot[] dots = new Dot[256];
    private readonly List<ContactSample> contacts = new();
    private Camera? camera;
    private Vector3 cameraRight, cameraUp, cameraForward;

    /// <summary>A line from <see cref="A"/> to <see cref="B"/>, pixels from the bottom-left corner.</summary>
    public readonly record struct Segment(Vector2 A, Vector2 B, Color Color);

    /// <summary>A filled disc of <see cref="Radius"/> pixels.</summary>
    public readonly record struct Dot(Vector2 At, float Radius, Color Color);

    /// <summary>Adds views that only the game knows (each ragdoll part's ground flag); called at the end of every build.</summary>
    public IPhysicsOverlayMarkers? Markers { get; set; }

    public ReadOnlySpan<Segment> Segments => segments.AsSpan(0, SegmentCount);
    public ReadOnlySpan<Dot> Dots => dots.AsSpan(0, DotCount);
    public int SegmentCount { get; private set; }
    public int DotCount { get; private set; }

    /// <summary>Refills the lines and dots for <paramref name="scene"/> seen through <paramref name="view"/>; empties them when either has nothing to show.</summary>
    public void Build(Scene scene, Camera? view)
    {
        SegmentCount = DotCount = 0;
        camera = view;
        if (view is null) return;
        var rotation = view.Transform.Rotation;
        cameraRight = Vector3.Transform(Vector3.UnitX, rotation);
        cameraUp = Vector3.Transform(Vector3.UnitY, rotation);
        cameraForward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (PhysicsWorld.Find(scene) is { IsDisposed: false } world)
        {
            var colliders = world.LiveColliders;
            for (int i = 0; i < colliders.Count; i++) AddCollider(colliders[i]);
            var joints = world.LiveJoints;
            for (int i = 0; i < joints.Count; i++) AddJoint(joints[i]);
            contacts.Clear();
            world.GetContacts(contacts);
            for (int i = 0; i < contacts.Count; i++) AddContact(contacts[i]);
        }
        Markers?.AddMarkers(this);
    }

    /// <summary>Adds a line between two world points, cut at the camera's near plane.</summary>
    public void AddLine(Vector3 a, Vector3 b, Color color)
    {
        var cam = camera!;
        float near = cam.nearClipPlane;
        var pa = cam.WorldToScreenPoint(a);
        var pb = cam.WorldToScreenPoint(b);
        if (pa.Z < near && pb.Z < near) return;
        if (pa.Z < near) pa = cam.WorldToScreenPoint(Vector3.Lerp(a, b, (near - pa.Z) / (pb.Z - pa.Z)));
        else if (pb.Z < near) pb = cam.WorldToScreenPoint(Vector3.Lerp(a, b, (near - pa.Z) / (pb.Z - pa.Z)));
        if (SegmentCount == segments.Length) Array.Resize(ref segments, segments.Length * 2);
        segments[SegmentCount++] = new Segment(new Vector2(pa.X, pa.Y), new Vector2(pb.X, pb.Y), color);
    }

    /// <summary>Adds a dot of <paramref name="radius"/> pixels at a world point in front of the camera.</summary>
    public void AddDot(Vector3 world, float radius, Color color)
    {
        var p = camera!.WorldToScreenPoint(world);
        if (p.Z < camera.nearClipPlane) return;
        if (DotCount == dots.Length) Array.Resize(ref dots, dots.Length * 2);
        dots[DotCount++] = new Dot(new Vector2(p.X, p.Y), radius, color);
    }

    /// <summary>Adds the outline of a sphere as the camera sees it.</summary>
    public void AddCircle(Vector3 centre, float radius, Color color)
    {
        var previous = centre + cameraRight * radius;
        for (int s = 1; s <= CircleSegments; s++)
        {
            float angle = s * MathF.Tau / CircleSegments;
            var next = centre + (cameraRight * MathF.Cos(angle) + cameraUp * MathF.Sin(angle)) * radius;
            AddLine(previous, next, color);
            previous = next;
        }
    }

    private void AddCollider(Collider collider)
    {
        if (!collider.IsActiveAndEnabled) return;
        var color = ColorOf(collider);
        var t = collider.Transform;
        switch (collider)
        {
            case BoxCollider box when color == WallColor: AddPlaneSlice(t.LocalToWorldMatrix, box.center, box.size, color); break;
            case BoxCollider box: AddBox(t.LocalToWorldMatrix, box.center, box.size, color); break;
            case SphereCollider sphere: AddCircle(t.TransformPoint(sphere.center), MathF.Abs(sphere.radius) * MaxAbs(t.LossyScale), color); break;
            case CapsuleCollider capsule: AddCapsule(t, capsule, color); break;
            case MeshCollider mesh: AddMesh(t.LocalToWorldMatrix, mesh.sharedMesh, color); break;
        }
    }

    private static Color ColorOf(Collider collider)
    {
        if (collider.isTrigger) return TriggerColor;
        if (collider.SceneObject.Name.Contains(WallName, StringComparison.Ordinal)) return WallColor;
        var body = collider.AttachedRigidbody;
        if (body is null) return StaticColor;
        return body.IsSleeping ? SleepingColor : BodyColor;
    }

    private void AddBox(Matrix4x4 toWorld, Vector3 centre, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = Vector3.Transform(centre + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), toWorld);
        for (int i = 0; i < 8; i++)
        {
            // Each corner joins the corners that differ from it in one axis bit; each edge once.
            if ((i & 1) == 0) AddLine(c[i], c[i | 1], color);
            if ((i & 2) == 0) AddLine(c[i], c[i | 2], color);
            if ((i & 4) == 0) AddLine(c[i], c[i | 4], color);
        }
    }

    /// <summary>
    /// Screen walls reach far in front of and behind the play plane, where their edges only clutter the
    /// picture; they are drawn as their cut through the plane z = 0.
    /// </summary>
    private void AddPlaneSlice(Matrix4x4 toWorld, Vector3 centre, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = Vector3.Transform(centre + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), toWorld);
        Span<Vector3> cut = stackalloc Vector3[12];
        int n = 0;
        for (int i = 0; i < 8; i++)
        {
            for (int bit = 1; bit <= 4; bit <<= 1)
            {
                if ((i & bit) != 0) continue;
                Vector3 a = c[i], b = c[i | bit];
                if ((a.Z < 0f) == (b.Z < 0f)) continue;
                cut[n++] = Vector3.Lerp(a, b, a.Z / (a.Z - b.Z));
            }
        }
        if (n < 3) return;
        var mid = Vector3.Zero;
        for (int i = 0; i < n; i++) mid += cut[i];
        mid /= n;
        // Points of a convex cut, taken in order of their angle around its middle.
        Span<float> angle = stackalloc float[n];
        for (int i = 0; i < n; i++) angle[i] = MathF.Atan2(cut[i].Y - mid.Y, cut[i].X - mid.X);
        angle.Sort(cut[..n]);
        for (int i = 0; i < n; i++) AddLine(cut[i], cut[(i + 1) % n], color);
    }

    private void AddCapsule(Transform t, CapsuleCollider capsule, Color color)
    {
        var s = t.LossyScale;
        int axis = Math.Clamp(capsule.direction, 0, 2);
        var localAxis = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        float axisScale = MathF.Abs(axis == 0 ? s.X : axis == 1 ? s.Y : s.Z);
        float radialScale = axis == 0 ? MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)) : axis == 1 ? MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)) : MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        float radius = MathF.Abs(capsule.radius) * radialScale;
        float half = MathF.Max(MathF.Abs(capsule.height) * axisScale * 0.5f - radius, 0f);
        var centre = t.TransformPoint(capsule.center);
        var along = t.TransformDirection(localAxis) * half;
        AddCircle(centre + along, radius, color);
        AddCircle(centre - along, radius, color);
        if (half <= 0f) return;
        // The silhouette's two straight sides lie across the axis in the picture plane.
        var side = Vector3.Cross(along, cameraForward);
        if (side.LengthSquared() < 1e-10f) return;
        side = Vector3.Normalize(side) * radius;
        AddLine(centre + along + side, centre - along + side, color);
        AddLine(centre + along - side, centre - along - side, color);
    }

    private void AddMesh(Matrix4x4 toWorld, Mesh? mesh, Color color)
    {
        if (mesh is null || mesh.VertexCount == 0) return;
        var positions = mesh.Positions;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetIndices(s);
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                var a = Vector3.Transform(positions[indices[i]], toWorld);
                var b = Vector3.Transform(positions[indices[i + 1]], toWorld);
                var c = Vector3.Transform(positions[indices[i + 2]], toWorld);
                AddLine(a, b, color);
                AddLine(b, c, color);
                AddLine(c, a, color);
            }
        }
    }

    private void AddJoint(Joint joint)
    {
        if (!joint.IsActiveAndEnabled || joint.IsBroken) return;
        var anchor = joint.WorldAnchor;
        var connected = joint.WorldConnectedAnchor;
        var color = LoadColor(joint);
        AddLine(anchor, connected, color);
        AddDot(anchor, 3f, color);
        AddDot(connected, 2f, color);
    }

    /// <summary>Green at no load, yellow at half the break force, red at it; a joint that cannot break has its own colour.</summary>
    public static Color LoadColor(Joint joint)
    {
        bool byForce = joint.breakForce < float.PositiveInfinity, byTorque = joint.breakTorque < float.PositiveInfinity;
        if (!byForce && !byTorque) return UnbreakableJointColor;
        float load = 0f;
        if (byForce) load = joint.CurrentForce / MathF.Max(joint.breakForce, 1e-6f);
        if (byTorque) load = MathF.Max(load, joint.CurrentTorque / MathF.Max(joint.breakTorque, 1e-6f));
        load = Math.Clamp(load, 0f, 1f);
        return load < 0.5f ? new Color(load * 2f, 1f, 0.2f, 1f) : new Color(1f, 2f - load * 2f, 0.2f, 1f);
    }

    private void AddContact(in ContactSample contact)
    {
        AddDot(contact.Point, 2.5f, ContactColor);
        float length = MathF.Min(MathF.Abs(contact.Force) * MetresPerNewton, LongestStroke);
        if (length > 0.01f) AddLine(contact.Point, contact.Point + contact.Normal * length, ContactColor);
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>Adds game-specific views to a <see cref="PhysicsOverlay"/> through its Add methods.</summary>
public interface IPhysicsOverlayMarkers
{
    void AddMarkers(PhysicsOverlay overlay);
}
