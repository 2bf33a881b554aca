/// <summary>One simulated point mass of a soft body, in world x-y.</summary>
public class SoftBody2DPoint
{
    public float x, y;

    /// <summary>Rest position in world coordinates, fixed at <see cref="SoftBody2DShape.Initialize"/>.</summary>
    public float rawX, rawY;

    public float vx, vy;

    /// <summary>Force accumulated in the current step.</summary>
    public float fx, fy;

    public float m = 1f;

    /// <summary>The point moves; a fixed point still pushes and is tested but never moves.</summary>
    public bool physics;

    public bool gravity;

    /// <summary>Number of other bodies this point was found inside during the current step (for drawing).</summary>
    public int hitCount;

    /// <summary>Crossing count of the current inside test; odd means inside.</summary>
    public int tmpHitCount;

    public bool shapeSpring;

    /// <summary>Shape-matching target.</summary>
    public float shapeX, shapeY;

    /// <summary>Vertex normal: sum of the unit vectors from both outline neighbours (not normalised).</summary>
    public float normalX, normalY;

    /// <summary>Velocity-sharing rate in collisions, copied from the shape at every clear.</summary>
    public float vr;

    /// <summary>Kept for authored data; the step uses its fixed impulse factor instead.</summary>
    public float restitution = 1.1f;

    /// <summary>Fraction of velocity removed in a collision, copied from the shape at every clear.</summary>
    public float collisionD;

    // Room for eight bodies at once (points deep in a pile are inside five or six), so that steps
    // allocate only when a point is first inside more.
    private const int ContactCapacity = 8;

    /// <summary>The contact record of the previous step (copied at each clear).</summary>
    public List<SoftBody2DLine> prevCollisions = new(ContactCapacity);

    /// <summary>
    /// The contact record of the current step: the nearest line of every body the point was resolved
    /// against. Emptied at each clear after the copy to <see cref="prevCollisions"/>, so it holds at
    /// most one entry per other body and never grows from step to step.
    /// </summary>
    public List<SoftBody2DLine> collisions = new(ContactCapacity);

    /// <summary>The other body's line nearest to the point, from the last inside test that found it inside.</summary>
    public SoftBody2DLine? closestLine;

    /// <summary>Foot of the perpendicular on <see cref="closestLine"/>'s supporting line, the distance to it and its parameter (0 at A, 1 at B, not clamped).</summary>
    public float closestX, closestY, closestL, closestT;
}
