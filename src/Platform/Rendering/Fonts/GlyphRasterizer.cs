using System.Numerics;

namespace Ragdrag.Platform.Rendering.Fonts;

/// <summary>
/// Turns polygons into anti-aliased coverage: each edge adds its signed area to an accumulation
/// buffer, and a running sum along the rows gives the coverage of every pixel (overlapping
/// contours of the same direction clamp to full). Reuses its buffer between glyphs.
/// </summary>
public sealed class GlyphRasterizer
{
    private float[] accumulation = [];

    /// <summary>
    /// Rasterises the polygons (pixel coordinates, y down, inside [0, width) × [0, height)) into
    /// <paramref name="coverage"/> (width·height bytes, rows from the top, 255 = fully inside).
    /// </summary>
    public void Rasterize(List<Vector2> points, List<int> contourEnds, int width, int height, Span<byte> coverage)
    {
        int size = width * height;
        if (accumulation.Length < size + 2) accumulation = new float[size + 2];
        Array.Clear(accumulation, 0, size + 2);
        int start = 0;
        foreach (int end in contourEnds)
        {
            for (int i = start; i < end; i++)
                Line(points[i], points[i + 1 < end ? i + 1 : start], width, height);
            start = end;
        }
        float sum = 0f;
        for (int i = 0; i < size; i++)
        {
            sum += accumulation[i];
            coverage[i] = (byte)(MathF.Min(MathF.Abs(sum), 1f) * 255f + 0.5f);
        }
    }

    private void Line(Vector2 p0, Vector2 p1, int width, int height)
    {
        if (p0.Y == p1.Y) return;
        float dir = 1f;
        if (p0.Y > p1.Y)
        {
            (p0, p1) = (p1, p0);
            dir = -1f;
        }
        float dxdy = (p1.X - p0.X) / (p1.Y - p0.Y);
        float x = p0.X;
        if (p0.Y < 0f) x -= p0.Y * dxdy;
        int yEnd = Math.Min(height, (int)MathF.Ceiling(p1.Y));
        for (int y = Math.Max(0, (int)p0.Y); y < yEnd; y++)
        {
            int row = y * width;
            float dy = MathF.Min(y + 1f, p1.Y) - MathF.Max(y, p0.Y);
            float xNext = x + dxdy * dy;
            float d = dy * dir;
            float x0 = MathF.Min(x, xNext), x1 = MathF.Max(x, xNext);
            float x0Floor = MathF.Floor(x0);
            int x0i = (int)x0Floor;
            int x1i = (int)MathF.Ceiling(x1);
            if (x1i <= x0i + 1)
            {
                float xmf = 0.5f * (x + xNext) - x0Floor;
                Add(row + x0i, d - d * xmf);
                Add(row + x0i + 1, d * xmf);
            }
            else
            {
                float s = 1f / (x1 - x0);
                float x0f = x0 - x0Floor;
                float a0 = 0.5f * s * (1f - x0f) * (1f - x0f);
                float x1f = x1 - x1i + 1f;
                float am = 0.5f * s * x1f * x1f;
                Add(row + x0i, d * a0);
                if (x1i == x0i + 2)
                {
                    Add(row + x0i + 1, d * (1f - a0 - am));
                }
                else
                {
                    float a1 = s * (1.5f - x0f);
                    Add(row + x0i + 1, d * (a1 - a0));
                    for (int xi = x0i + 2; xi < x1i - 1; xi++) Add(row + xi, d * s);
                    float a2 = a1 + (x1i - x0i - 3) * s;
                    Add(row + x1i - 1, d * (1f - a2 - am));
                }
                Add(row + x1i, d * am);
            }
            x = xNext;
        }
    }

    private void Add(int index, float value)
    {
        if ((uint)index < (uint)accumulation.Length) accumulation[index] += value;
    }
}
