using System.Runtime.InteropServices;

/// <summary>
/// Advances a set of soft bodies by one fixed step per <see cref="ManualUpdate"/>: gravity, edge
/// springs and shape matching are accumulated, velocities integrated and dragged, every ordered pair
/// of bodies is tested and resolved point-against-edge, and positions are integrated last
/// (semi-implicit Euler). <see cref="Clear"/> must run before each step. The driver
/// (<see cref="SoftBody2D"/>) sets <see cref="shapes"/> and makes both calls.
/// A step allocates nothing but the rare growth of a contact record (see <see cref="SoftBody2DPoint.collisions"/>).
/// </summary>
public partial class SoftBody2DPhysics : Behaviour
{
    /// <summary>Set by the driver; the step does not use it.</summary>
    [NonSerialized] public SoftBody2DRenderer? renderer;

    /// <summary>The bodies, in processing order; set by the driver. While unset, the step and <see cref="Clear"/> do nothing.</summary>
    [NonSerialized] public SoftBody2DShape[]? shapes;

    /// <summary>Step length in seconds: every step advances exactly this much, however often it is called.</summary>
    public static readonly float deltaTime = 0.005f;

    /// <summary>Acceleration along y in m/s² (negative is down).</summary>
    public float gravity = -9.81f;

    // Whether each shape takes part in this step; read once, since nothing in a step changes it.
    private bool[] _active = [];

    /// <summary>Calls <see cref="SoftBody2DShape.Clear"/> of every shape, active or not.</summary>
    public void Clear()
    {
        var all = shapes;
        if (all is null) return;
        for (int i = 0; i < all.Length; i++) all[i].Clear();
    }

    /// <summary>
    /// One step of <see cref="deltaTime"/> over the shapes whose objects are active in the hierarchy.
    /// The forces, velocity and drag stages only touch the points of their own shape, so they run
    /// shape by shape; the collision stage runs over every ordered pair; positions move last.
    /// </summary>
    public void ManualUpdate()
    {
        var all = shapes;
        if (all is null) return;
        int count = all.Length;
        if (_active.Length < count) _active = new bool[count];
        var active = _active;
        for (int i = 0; i < count; i++) active[i] = all[i].SceneObject.ActiveInHierarchy;
        if (ValidatesSteps) ValidateBeforeStep(all, active);

        for (int i = 0; i < count; i++)
        {
            if (!active[i]) continue;
            var shape = all[i];
            ApplyGravity(shape);
            ApplySprings(shape);
            ApplyShapeMatching(shape);
            IntegrateVelocities(shape);
        }

        ResolveCollisions(all, active);

        float dt = deltaTime;
        for (int i = 0; i < count; i++)
        {
            if (!active[i]) continue;
            var pts = CollectionsMarshal.AsSpan(all[i].points);
            for (int k = 0; k < pts.Length; k++)
            {
                var p = pts[k];
                if (!p.physics) continue;
                p.x += p.vx * dt;
                p.y += p.vy * dt;
            }
        }
        if (ValidatesSteps) ValidateAfterStep(all, active);
    }

    private void ApplyGravity(SoftBody2DShape shape)
    {
        float g = gravity;
        var pts = CollectionsMarshal.AsSpan(shape.points);
        for (int k = 0; k < pts.Length; k++)
        {
            var p = pts[k];
            if (p.physics && p.gravity) p.fy = g * p.m;
        }
    }

    /// <summary>The stiffness term is scaled by the receiving point's mass (equal acceleration at both ends); the damping term is not.</summary>
    private static void ApplySprings(SoftBody2DShape shape)
    {
        float springK = shape.springK, springD = shape.springD;
        var springs = CollectionsMarshal.AsSpan(shape.springs);
        for (int k = 0; k < springs.Length; k++)
        {
            var s = springs[k];
            var a = s.pointA;
            var b = s.pointB;
            float dx = b.x - a.x, dy = b.y - a.y;
            float len = MathF.Sqrt(dx * dx + dy * dy);
            if (len == 0f) continue;
            float nx = dx / len, ny = dy / len;
            float stretch = springK * (len - s.l);
            float damp = springD * ((b.vx - a.vx) * nx + (b.vy - a.vy) * ny);
            if (a.physics)
            {
                a.fx += nx * damp + nx * stretch * a.m;
                a.fy += ny * damp + ny * stretch * a.m;
            }
            if (b.physics)
            {
                b.fx += -(nx * stretch * b.m) - nx * damp;
                b.fy += -(ny * stretch * b.m) - ny * damp;
            }
        }
    }

    /// <summary>
    /// Pulls each point toward its shape target; the damping takes the centre's velocity relative to the
    /// point's, so it resists motion toward or away from the target, as the edge springs' damping does.
    /// </summary>
    private static void ApplyShapeMatching(SoftBody2DShape shape)
    {
        float shapeK = shape.shapeK, shapeD = shape.shapeD;
        float centerVx = shape.vx, centerVy = shape.vy;
        var pts = CollectionsMarshal.AsSpan(shape.points);
        for (int k = 0; k < pts.Length; k++)
        {
            var p = pts[k];
            if (!p.physics || !p.shapeSpring) continue;
            float dx = p.shapeX - p.x, dy = p.shapeY - p.y;
            float len = MathF.Sqrt(dx * dx + dy * dy);
            if (len == 0f) continue;
            float nx = dx / len, ny = dy / len;
            float damp = shapeD * ((centerVx - p.vx) * nx + (centerVy - p.vy) * ny);
            p.fx += nx * (len * shapeK) * p.m + nx * damp;
            p.fy += ny * (len * shapeK) * p.m + ny * damp;
        }
    }

    private static void IntegrateVelocities(SoftBody2DShape shape)
    {
        float dt = deltaTime;
        float keep = 1f - shape.dragAfter;
        var pts = CollectionsMarshal.AsSpan(shape.points);
        for (int k = 0; k < pts.Length; k++)
        {
            var p = pts[k];
            if (!p.physics) continue;
            p.vx += (p.fx / p.m) * dt;
            p.vy += (p.fy / p.m) * dt;
            p.vx *= keep;
            p.vy *= keep;
        }
    }
}
