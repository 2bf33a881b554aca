/*
 * Turns the bytes of a PNG into an array of RGBA pixels that callers can look up by coordinate,
 * count or average over a rectangle. Read passes a file's bytes to Decode, which walks the chunks,
 * takes the size from the header and gathers the compressed data. Inflate then unpacks that data
 * into filtered rows, and Unfilter turns these into plain pixel bytes. Only after all of this
 * succeeds is an instance built, and its state does not change afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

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

    /// <summary>Decodes PNG bytes; see <see cref="Read"/>.</summary>
    public static PngImage Decode(ReadOnlySpan<byte> file)
    {
        if (!file.StartsWith(Signature)) throw new InvalidDataException("Not a PNG file (bad signature).");
        int width = 0, height = 0;
        // The IDAT chunks together form one zlib stream that may be split at any byte, so they are
        // joined before decompression.
        using var compressed = new MemoryStream();
        for (int at = Signature.Length; ;)
        {
            if (at + 8 > file.Length) throw new InvalidDataException("The PNG ends before its IEND chunk.");
            int length = BinaryPrimitives.ReadInt32BigEndian(file[at..]);
            var type = file.Slice(at + 4, 4);
            // A length with its top bit set reads as negative, and 12L makes the sum a long so
            // that a huge length cannot overflow past the check.
            if (length < 0 || at + 12L + length > file.Length) throw new InvalidDataException("A PNG chunk runs past the end of the file.");
            var data = file.Slice(at + 8, length);
            // Twelve bytes surround the data: length, type and CRC. A 13-byte IHDR thus moves the
            // position from 8 to 33.
            at += 12 + length;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) throw new InvalidDataException("The PNG's IHDR chunk is too short.");
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte bitDepth = data[8], colourType = data[9], interlace = data[12];
                if (bitDepth != 8 || colourType != 6 || interlace != 0)
                    throw new InvalidDataException($"Only 8-bit RGBA PNGs without interlacing are read (bit depth {bitDepth}, colour type {colourType}, interlace {interlace}).");
            }
            else if (type.SequenceEqual("IDAT"u8)) compressed.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
        }
        // Both sizes are still zero here if no IHDR chunk was met.
        if (width <= 0 || height <= 0) throw new InvalidDataException("The PNG has no usable IHDR chunk.");
        return new PngImage(width, height, Unfilter(Inflate(compressed, width, height), width, height));
    }

    private static byte[] Inflate(MemoryStream compressed, int width, int height)
    {
        var raw = new byte[height * (1 + width * BytesPerPixel)];
        // Writing left the position at the end; without the rewind, decompression would find no
        // data.
        compressed.Position = 0;
        using var zlib = new ZLibStream(compressed, CompressionMode.Decompress);
        try
        {
            zlib.ReadExactly(raw);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("The PNG's image data is shorter than its size says.");
        }
        return raw;
    }

    /// <summary>Undoes each row's filter (the byte before the row) against the row above and the pixel to the left.</summary>
    private static byte[] Unfilter(byte[] raw, int width, int height)
    {
        int stride = width * BytesPerPixel;
        var pixels = new byte[height * stride];
        var none = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var source = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            Span<byte> above = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : none;
            for (int i = 0; i < stride; i++)
            {
                // Neighbours come from restored bytes, one whole pixel back so that channels
                // match; outside the image they count as 0.
                int left = i >= BytesPerPixel ? row[i - BytesPerPixel] : 0;
                int up = above[i];
                int upLeft = i >= BytesPerPixel ? above[i - BytesPerPixel] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Row {y} has the unknown filter {filter}."),
                };
                // The sum wraps modulo 256, as the filters require: 200 + 100 gives 44.
                row[i] = (byte)(source[i] + predicted);
            }
        }
        return pixels;
    }

    /// <summary>
    /// Picks the neighbour closest to left + up - upLeft, with ties going to left, then up. For 10,
    /// 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and up (20) wins.
    /// </summary>
    private static int Paeth(int left, int up, int upLeft)
    {
        int p = left + up - upLeft;
        int pa = Math.Abs(p - left), pb = Math.Abs(p - up), pc = Math.Abs(p - upLeft);
        return pa <= pb && pa <= pc ? left : pb <= pc ? up : upLeft;
    }
}
