using System.Numerics;

namespace Ragdrag.Platform.UI;

/// <summary>An axis-aligned rectangle by its bottom-left corner and size (y up).</summary>
public readonly struct Rect : IEquatable<Rect>
{
    /// <summary>A rect from its bottom-left corner (<paramref name="x"/>, <paramref name="y"/>) and its size.</summary>
    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>A rect from its bottom-left corner and its size.</summary>
    public Rect(Vector2 min, Vector2 size) : this(min.X, min.Y, size.X, size.Y) { }

    /// <summary>Left edge.</summary>
    public float X { get; }
    /// <summary>Bottom edge.</summary>
    public float Y { get; }
    /// <summary>Width.</summary>
    public float Width { get; }
    /// <summary>Height.</summary>
    public float Height { get; }

    /// <summary>Bottom-left corner.</summary>
    public Vector2 Min => new(X, Y);
    /// <summary>Top-right corner.</summary>
    public Vector2 Max => new(X + Width, Y + Height);
    /// <summary>(Width, Height).</summary>
    public Vector2 Size => new(Width, Height);
    /// <summary>The middle point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>True when <paramref name="point"/> lies inside; the bottom and left edges count, the top and right do not, so two rects that share an edge never both hold a point.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    /// <summary>The rect between two corners.</summary>
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min, max - min);

    public bool Equals(Rect other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override string ToString() => $"(x {X:0.##}, y {Y:0.##}, w {Width:0.##}, h {Height:0.##})";
}
