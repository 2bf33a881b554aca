namespace Ragdrag.Platform.Raylib;

/// <summary>Engine colours (floats 0..1) to the native byte colours.</summary>
internal static class ColorConvert
{
    public static Raylib_cs.Color ToNative(this Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
