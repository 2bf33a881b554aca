namespace Ragdrag.App.Tests.Window;

/// <summary>One pixel of a screenshot.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A)
{
    /// <summary>True when every colour channel lies within <paramref name="tolerance"/> of the given one.</summary>
    public bool IsNear(int r, int g, int b, int tolerance)
        => Math.Abs(R - r) <= tolerance && Math.Abs(G - g) <= tolerance && Math.Abs(B - b) <= tolerance;

    public override string ToString() => $"({R}, {G}, {B}, {A})";
}
