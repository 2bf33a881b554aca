/// <summary>
/// Polyline services: resampling at an equal distance along the line, and sampling uniform B-splines
/// (degree 1 or 2, open or closed) whose control points are the polyline's points, point k carrying
/// the basis function centred on parameter k. Inputs are never modified; the forms that take a result
/// list let a caller reuse its lists every frame without allocating.
/// </summary>
public static class LineUtil
{
    // Squared distance under which the last sample counts as the last input point (a distance under 0.00001).
    private const float SameEndSquared = 9.9999994e-11f;

    /// <summary>The points of <paramref name="inputs"/> resampled every <paramref name="distance"/> along the line, in a new list.</summary>
    public static List<Vector3> Resample(List<Vector3> inputs, float distance)
    {
        var result = new List<Vector3>();
        Resample(inputs, distance, result);
        return result;
    }

    /// <summary>
    /// Appends to <paramref name="result"/> the first input point, then points spaced exactly
    /// <paramref name="distance"/> apart measured along the polyline (at corners the straight distance is
    /// shorter), then the last input point unless the last sample already lies on it. Does nothing for a
    /// distance that is not positive, fewer than two points or no result list.
    /// </summary>
    public static void Resample(List<Vector3> inputs, float distance, List<Vector3> result)
    {
        if (!(distance > 0f) || inputs is null || inputs.Count < 2 || result is null) return;
        int first = result.Count;
        result.Add(inputs[0]);
        float runningLength = 0f;
        for (int k = 0; k + 1 < inputs.Count; k++)
        {
            var from = inputs[k];
            var step = inputs[k + 1] - from;
            float length = step.Length();
            // How far into this segment the next sample lies: one spacing past the last sample's arc length.
            float s = distance - (runningLength - (result.Count - first - 1) * distance);
            while (s <= length && length > 0f)
            {
                result.Add(from + step * Math.Clamp(s / length, 0f, 1f));
                float next = s + distance;
                // A spacing too small to move s in float arithmetic would loop for ever.
                if (next <= s) break;
                s = next;
            }
            runningLength += length;
        }
        if (Vector3.DistanceSquared(result[^1], inputs[^1]) < SameEndSquared) return;
        result.Add(inputs[^1]);
    }

    /// <summary>The <paramref name="points"/>.Count × <paramref name="div"/> + 1 samples of the B-spline, in a new list.</summary>
    public static List<Vector3> BSpline(List<Vector3> points, int div, int degree, bool cyclic)
    {
        var result = new List<Vector3>();
        BSpline(points, div, degree, cyclic, result);
        return result;
    }

    /// <summary>
    /// Empties <paramref name="result"/> and fills it with n × <paramref name="div"/> + 1 samples at even
    /// parameter steps of 1 / div. An open curve runs from t = −0.5 to n − 0.5 and starts and ends
    /// exactly on the first and last point; a cyclic one runs from 0 to n and ends where it began.
    /// Degrees other than 1 and 2 give zero vectors.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">No control point, or <paramref name="div"/> below 1.</exception>
    public static void BSpline(List<Vector3> points, int div, int degree, bool cyclic, List<Vector3> result)
    {
        ArgumentNullException.ThrowIfNull(points);
        ArgumentNullException.ThrowIfNull(result);
        ArgumentOutOfRangeException.ThrowIfZero(points.Count, nameof(points));
        ArgumentOutOfRangeException.ThrowIfLessThan(div, 1);
        result.Clear();
        float offset = cyclic ? 0f : -0.5f;
        int samples = points.Count * div;
        for (int i = 0; i <= samples; i++)
            result.Add(BSplineEvaluate(points, offset + (float)i / div, degree, cyclic));
    }

    /// <summary>The curve point at parameter <paramref name="t"/>: the weighted sum of the degree + 1 control points whose basis covers t.</summary>
    internal static Vector3 BSplineEvaluate(List<Vector3> points, float t, int degree, bool cyclic)
    {
        // Only the linear and quadratic bases exist; every other degree weighs all points with 0.
        if (degree is not (1 or 2)) return Vector3.Zero;
        int n = points.Count;
        int first = (int)MathF.Ceiling(t - (degree + 1) * 0.5f);
        var sum = Vector3.Zero;
        for (int j = 0; j <= degree; j++)
        {
            int k = first + j;
            float basisT = k;
            float w = degree == 1 ? BsplineBasisWeight1(basisT, t) : BSplineBasisWeight2(basisT, t);
            int index = k < 0 ? (cyclic ? k + n : 0)
                : k >= n ? (cyclic ? k % n : n - 1)
                : k;
            sum += w * points[index];
        }
        return sum;
    }

    /// <summary>The linear hat centred on <paramref name="basisT"/>.</summary>
    internal static float BsplineBasisWeight1(float basisT, float t)
    {
        if (t >= basisT - 1f && t < basisT) return t - (basisT - 1f);
        if (t >= basisT && t < basisT + 1f) return basisT + 1f - t;
        return 0f;
    }

    /// <summary>The uniform quadratic basis centred on <paramref name="basisT"/>.</summary>
    internal static float BSplineBasisWeight2(float basisT, float t)
    {
        if (t >= basisT - 1.5f && t < basisT - 0.5f)
        {
            float u = t - (basisT - 1.5f);
            return u * u * 0.5f;
        }
        if (t >= basisT - 0.5f && t < basisT + 0.5f)
        {
            float u = t - basisT;
            return 0.75f - u * u;
        }
        if (t >= basisT + 0.5f && t < basisT + 1.5f)
        {
            float u = t - (basisT + 1.5f);
            return u * u * 0.5f;
        }
        return 0f;
    }
}
