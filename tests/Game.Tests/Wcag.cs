namespace Ragdrag.Game.Tests;

/// <summary>Relative luminance and contrast ratio as the web's accessibility guidelines define them, for colours and for screenshot pixels.</summary>
public static class Wcag
{
    public static double Luminance(Color c)
    {
        static double Linear(float v) => v <= 0.04045f ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(Math.Clamp(c.R, 0f, 1f)) + 0.7152 * Linear(Math.Clamp(c.G, 0f, 1f)) + 0.0722 * Linear(Math.Clamp(c.B, 0f, 1f));
    }

    public static double Luminance((byte R, byte G, byte B, byte A) pixel) => Luminance(new Color(pixel.R / 255f, pixel.G / 255f, pixel.B / 255f, 1f));

    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
