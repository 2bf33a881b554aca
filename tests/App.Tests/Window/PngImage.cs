namespace Ragdrag.App.Tests.Window;

/// <summary>
/// A decoded PNG as the App's screenshots write it: 8-bit RGBA, not interlaced, rows from the top.
/// Other kinds of PNG are refused rather than misread.
/// </summary>
public sealed class PngImage
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private const int BytesPerPixel = 4;

    /// <summary>
    /// Row by row from the top, four bytes per pixel in the order R, G, B, A, with the filter bytes
    /// already removed.
    /// </summary>
    private readonly byte[] rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel in column <paramref name="x"/>, row <paramref name="y"/> from the top.</summary>
    public Rgba this[int x, int y]
    {
        get
        {
            // The casts turn negative coordinates into huge values, so one comparison covers both
            // ends. Without the check on x, a column just past the right edge would silently read
            // the next row's first pixel.
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
                throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) lies outside the {Width}x{Height} image.");
            int i = (y * Width + x) * BytesPerPixel;
            return new Rgba(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    /// <summary>Counts the pixels that <paramref name="match"/> in columns left..right-1 of rows top..bottom-1 (clipped to the image).</summary>
    public int Count(int left, int top, int right, int bottom, Func<Rgba, bool> match) => Measure(left, top, right, bottom, match).Count;

    /// <summary>As <see cref="Count"/>, with the mean position of the matching pixels (NaN when none match).</summary>
    public (int Count, double X, double Y) Measure(int left, int top, int right, int bottom, Func<Rgba, bool> match)
    {
        int count = 0;
        double sumX = 0, sumY = 0;
        // Clipping keeps the indexer from throwing; a rectangle wholly outside the image just runs
        // no iterations.
        for (int y = Math.Max(top, 0); y < Math.Min(bottom, Height); y++)
        {
            for (int x = Math.Max(left, 0); x < Math.Min(right, Width); x++)
            {
                if (!match(this[x, y])) continue;
                count++;
                sumX += x;
                sumY += y;
            }
        }
        return (count, sumX / count, sumY / count);
    }

    /// <summary>Reads the file. Throws <see cref="InvalidDataException"/> when it is no 8-bit RGBA PNG or is cut short.</summary>
    public static PngImage Read(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>Decodes PNG bytes with the game's picture reader; see <see cref="Read"/>.</summary>
    public static PngImage Decode(ReadOnlySpan<byte> file)
    {
        // Screenshots are RGBA; any other file here means the writer changed, so it is refused rather than read.
        var picture = PngPicture.Decode(file, rgbaOnly: true);
        return new PngImage(picture.Width, picture.Height, picture.Rgba);
    }
}
