/*
 * Advances all active soft bodies by one time step in separate passes: gravity, springs, pull
 * towards the target shape, velocity, drag, collisions, then position. Forces gather in each
 * point's fx and fy and are not reset here, so the caller must clear the physics first, which also
 * supplies the boxes used to reject pairs. For each ordered pair, the collision helpers run in
 * sequence and pass their results on through scratch fields on points and lines. Results are
 * compared bit by bit, so reordering passes, loops or float terms can change the outcome.
 */
using System.Runtime.CompilerServices;

namespace Ragdrag.Game.Tests.SoftBody;

/// <summary>
/// The soft-body step written out stage by stage, exactly as it reads: every stage a loop over all
/// shapes, every inside test over every line. The fast step of <see cref="SoftBody2DPhysics"/> must
/// give bit-identical results.
/// </summary>
internal static class ReferenceSoftBody2DStep
{
    /// <summary>One step over the shapes whose objects are active in the hierarchy, every stage as a separate pass.</summary>
    public static void ManualUpdate(SoftBody2DShape[] all, float gravity)
    {
        float dt = SoftBody2DPhysics.deltaTime;

        // Gravity is assigned to fy rather than added, so this pass has to come before those that
        // accumulate forces. The factor p.m cancels when velocity divides by mass, so points fall
        // alike whatever their mass.
        foreach (var shape in all)
        {
            if (!shape.SceneObject.ActiveInHierarchy) continue;
            foreach (var p in shape.points)
                if (p.physics && p.gravity) p.fy = gravity * p.m;
        }

        foreach (var shape in all)
        {
            if (!shape.SceneObject.ActiveInHierarchy) continue;
            foreach (var s in shape.springs)
            {
                var a = s.pointA;
                var b = s.pointB;
                float dx = b.x - a.x, dy = b.y - a.y;
                float len = MathF.Sqrt(dx * dx + dy * dy);
                // Ends that coincide have no direction; dividing by zero here would spread NaN
                // through the body.
                if (len == 0f) continue;
                float nx = dx / len, ny = dy / len;
                // Positive when the spring is longer than its rest length s.l. With springK 10,
                // length 2 and rest length 1 it is 10, which pulls the ends together.
                float stretch = shape.springK * (len - s.l);
                // Damping uses only the relative velocity along the spring, so ends that circle
                // each other at a constant distance are not slowed.
                float damp = shape.springD * ((b.vx - a.vx) * nx + (b.vy - a.vy) * ny);
                if (a.physics)
                {
                    // The stretch part is scaled by each end's own mass and the damping part is
                    // not, so the forces on the two ends are opposite but equal only when their
                    // masses match.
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

        // Pulls each point towards its target (shapeX, shapeY). Damping is measured against the
        // velocity of the whole shape, so a body moving as one is not held back. A point exactly
        // on its target gets neither pull nor damping.
        foreach (var shape in all)
        {
            if (!shape.SceneObject.ActiveInHierarchy) continue;
            foreach (var p in shape.points)
            {
                if (!p.physics || !p.shapeSpring) continue;
                float dx = p.shapeX - p.x, dy = p.shapeY - p.y;
                float len = MathF.Sqrt(dx * dx + dy * dy);
                if (len == 0f) continue;
                float nx = dx / len, ny = dy / len;
                p.fx += nx * (len * shape.shapeK) * p.m + nx * (shape.shapeD * ((shape.vx - p.vx) * nx + (shape.vy - p.vy) * ny));
                p.fy += ny * (len * shape.shapeK) * p.m + ny * (shape.shapeD * ((shape.vx - p.vx) * nx + (shape.vy - p.vy) * ny));
            }
        }

        foreach (var shape in all)
        {
            if (!shape.SceneObject.ActiveInHierarchy) continue;
            foreach (var p in shape.points)
            {
                if (!p.physics) continue;
                p.vx += (p.fx / p.m) * dt;
                p.vy += (p.fy / p.m) * dt;
            }
        }

        // The drag factor applies per step and is not scaled by dt: a dragAfter of 0.01 keeps 99%
        // of the velocity each step.
        foreach (var shape in all)
        {
            if (!shape.SceneObject.ActiveInHierarchy) continue;
            foreach (var p in shape.points)
            {
                if (!p.physics) continue;
                p.vx *= 1f - shape.dragAfter;
                p.vy *= 1f - shape.dragAfter;
            }
        }

        // Both (i, j) and (j, i) are visited, because a pair only tests the points of a against
        // the lines of b. Corrections take effect at once, so later pairs see points already moved
        // by earlier ones and the order of shapes affects the result.
        for (int i = 0; i < all.Length; i++)
        {
            for (int j = 0; j < all.Length; j++)
            {
                if (i == j) continue;
                var a = all[i];
                var b = all[j];
                if (!a.SceneObject.ActiveInHierarchy || !b.SceneObject.ActiveInHierarchy || !HasAABBHit(a, b)) continue;
                SetHitCount(a, b);
                SetClosest(a, b);
                ResolveCollision(a);
                ResolveVelocity(a);
            }
        }

        // Positions move last, with velocities that the collisions have already changed.
        foreach (var shape in all)
        {
            if (!shape.SceneObject.ActiveInHierarchy) continue;
            foreach (var p in shape.points)
            {
                if (!p.physics) continue;
                p.x += p.vx * dt;
                p.y += p.vy * dt;
            }
        }
    }

    /// <summary>Boxes that only touch count as overlapping. The boxes are those of the last clear.</summary>
    private static bool HasAABBHit(SoftBody2DShape shapeA, SoftBody2DShape shapeB)
        => !(shapeB.minX > shapeA.maxX || shapeB.maxX < shapeA.minX || shapeB.minY > shapeA.maxY || shapeB.maxY < shapeA.minY);

    /// <summary>
    /// Whether the segment (x1,y1)–(x2,y2) meets the segment (x3,y3)–(x4,y4), ends included.
    /// Parallel and collinear segments never meet.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool HasIntersection(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4)
    {
        // The cross product of the two directions. For a ray from (0,0) to (4,0) and a line from
        // (1,-1) to (1,1) it is 8, giving ua = 2/8 and ub = 4/8: a quarter along the ray, halfway
        // up the line. A NaN passes the zero test but fails the range comparisons, so it counts as
        // no hit.
        float den = (x2 - x1) * (y4 - y3) - (y2 - y1) * (x4 - x3);
        if (den == 0f) return false;
        float ua = ((x3 - x1) * (y4 - y3) - (y3 - y1) * (x4 - x3)) / den;
        float ub = ((y2 - y1) * (x3 - x1) - (x2 - x1) * (y3 - y1)) / den;
        return ua >= 0f && ua <= 1f && ub >= 0f && ub <= 1f;
    }

    /// <summary>
    /// The foot of the perpendicular from the point on the infinite line through the two line points,
    /// its distance from the point, and its parameter (0 at lineFrom, 1 at lineTo, not clamped).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Closest(float lineFromX, float lineFromY, float lineToX, float lineToY, float pointX, float pointY,
        out float closestX, out float closestY, out float closestL, out float closestT)
    {
        // For the line (0,0) to (4,0) and the point (1,3), h is 1, the foot is (1,0), the distance
        // 3 and the parameter 0.25. A line of zero length yields NaN, which SetClosest then passes
        // over.
        float dx = lineToX - lineFromX, dy = lineToY - lineFromY;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        float ux = dx / len, uy = dy / len;
        float h = ux * (pointX - lineFromX) + uy * (pointY - lineFromY);
        closestX = lineFromX + ux * h;
        closestY = lineFromY + uy * h;
        float ex = closestX - pointX, ey = closestY - pointY;
        closestL = MathF.Sqrt(ex * ex + ey * ey);
        closestT = h / len;
    }

    /// <summary>Inside test by ray parity: a horizontal ray from each point of A to 2 beyond B's right box edge; odd means inside.</summary>
    internal static void SetHitCount(SoftBody2DShape shapeA, SoftBody2DShape shapeB)
    {
        foreach (var p in shapeA.points)
        {
            // The count is restarted for each pair, so the stages that follow see only the parity
            // against the current shapeB.
            p.tmpHitCount = 0;
            foreach (var line in shapeB.lines)
            {
                var a = line.pointA;
                var b = line.pointB;
                if (HasIntersection(p.x, p.y, shapeB.maxX + 2f, p.y, a.x, a.y, b.x, b.y)) p.tmpHitCount++;
            }
        }
    }

    /// <summary>
    /// Gives each point inside shapeB its nearest line. The tmpClosest fields of the lines are
    /// overwritten for each such point and end up holding the values for the last one.
    /// </summary>
    private static void SetClosest(SoftBody2DShape shapeA, SoftBody2DShape shapeB)
    {
        foreach (var p in shapeA.points)
        {
            if ((p.tmpHitCount & 1) == 0) continue;
            foreach (var line in shapeB.lines)
                Closest(line.pointA.x, line.pointA.y, line.pointB.x, line.pointB.y, p.x, p.y,
                    out line.tmpClosestX, out line.tmpClosestY, out line.tmpClosestL, out line.tmpClosestT);
            float best = float.MaxValue;
            foreach (var line in shapeB.lines)
            {
                // Strictly less, so the earlier line wins a tie, and a NaN or infinite distance is
                // never chosen. If no line qualifies, the point keeps the line and values from an
                // earlier pair, and the resolve stages use those.
                if (!(line.tmpClosestL < best)) continue;
                p.closestLine = line;
                p.closestX = line.tmpClosestX;
                p.closestY = line.tmpClosestY;
                p.closestL = line.tmpClosestL;
                p.closestT = line.tmpClosestT;
                best = line.tmpClosestL;
            }
        }
    }

    /// <summary>
    /// Splits the depth between the point and the line. With d = 0.2 and t = 0.25 the point moves
    /// 0.1 towards the line, while pointA moves back 0.075 and pointB 0.025. The share of an end
    /// without physics is dropped, not passed to the others.
    /// </summary>
    private static void ResolveCollision(SoftBody2DShape shape)
    {
        foreach (var p in shape.points)
        {
            if ((p.tmpHitCount & 1) == 0) continue;
            p.hitCount++;
            var line = p.closestLine;
            if (line is null) continue;
            float nx = p.closestX - p.x, ny = p.closestY - p.y;
            float nl = MathF.Sqrt(nx * nx + ny * ny);
            if (nl > 1e-5f) { nx /= nl; ny /= nl; } else { nx = 0f; ny = 0f; }
            float d = p.closestL, t = p.closestT;
            if (p.physics)
            {
                p.x += nx * d * 0.5f;
                p.y += ny * d * 0.5f;
            }
            if (line.pointA.physics)
            {
                // Closest leaves t unclamped, so the clamp is needed when the foot lies beyond an
                // end: at t = 1.5 pointA gets nothing and pointB the full half.
                float wA = 0.5f * Math.Clamp(1f - t, 0f, 1f);
                line.pointA.x -= nx * d * wA;
                line.pointA.y -= ny * d * wA;
            }
            if (line.pointB.physics)
            {
                float wB = 0.5f * Math.Clamp(t, 0f, 1f);
                line.pointB.x -= nx * d * wB;
                line.pointB.y -= ny * d * wB;
            }
        }
    }

    private static void ResolveVelocity(SoftBody2DShape shape)
    {
        foreach (var p in shape.points)
        {
            if ((p.tmpHitCount & 1) == 0) continue;
            var line = p.closestLine;
            if (line is null) continue;
            p.collisions.Add(line);
            // The direction is taken again after the position push. A free point has normally
            // covered half the distance, so the direction still holds. If almost nothing is left
            // it becomes zero, and so does the impulse, but the vr and collisionD terms still
            // apply.
            float nx = p.closestX - p.x, ny = p.closestY - p.y;
            float nl = MathF.Sqrt(nx * nx + ny * ny);
            if (nl > 1e-5f) { nx /= nl; ny /= nl; } else { nx = 0f; ny = 0f; }
            var a = line.pointA;
            var b = line.pointB;
            // Velocities from before the impulse are kept, because the line's ends must react to
            // the point's old velocity after p has been overwritten.
            float vx = p.vx, vy = p.vy;
            float evx = (a.vx + b.vx) * 0.5f, evy = (a.vy + b.vy) * 0.5f;
            float me = (a.m + b.m) * 0.5f;
            // With all masses 1, a line at rest and a point moving inwards at 2, j is 2 · 1.5 / 2
            // = 1.5. The point ends at 0.5 inwards and the line at 1.5 inwards, so they part at 1,
            // half the approach speed.
            float j = ((evx - vx) * nx + (evy - vy) * ny) * 1.5f / (1f / p.m + 1f / me);
            float jx = nx * j, jy = ny * j;
            if (p.physics)
            {
                p.vx = (vx + jx / p.m + evx * p.vr) * (1f - p.collisionD);
                p.vy = (vy + jy / p.m + evy * p.vr) * (1f - p.collisionD);
            }
            if (a.physics)
            {
                // Both ends use the mean mass me and receive the full impulse, wherever along the
                // line the contact is.
                a.vx = (a.vx - jx / me + vx * a.vr) * (1f - a.collisionD);
                a.vy = (a.vy - jy / me + vy * a.vr) * (1f - a.collisionD);
            }
            if (b.physics)
            {
                b.vx = (b.vx - jx / me + vx * b.vr) * (1f - b.collisionD);
                b.vy = (b.vy - jy / me + vy * b.vr) * (1f - b.collisionD);
            }
        }
    }
}
