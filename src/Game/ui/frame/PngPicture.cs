using System.Buffers.Binary;
using System.IO.Compression;

/// <summary>
/// Reads the pictures the gallery makes: 8-bit RGB or RGBA PNG files, not interlaced, into a
/// <see cref="Texture"/> (rows bottom-up, as textures keep them). Anything else is refused with a
/// reason, so a bad picture shows its level's plain tile instead.
/// </summary>
public static class PngPicture
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The most pixels a picture may have (a thumbnail has a few ten thousand).</summary>
    public const int MaxPixels = 4096 * 4096;

    /// <summary>A decoded picture: 8-bit RGBA, rows from the top.</summary>
    public readonly record struct Pixels(int Width, int Height, byte[] Rgba);

    /// <summary>The picture in <paramref name="bytes"/>, or null and why not.</summary>
    public static Texture? Read(string name, byte[] bytes, out string? problem)
    {
        problem = null;
        try
        {
            var picture = Decode(bytes);
            var texture = new Texture(name, picture.Width, picture.Height);
            texture.SetPixels(picture.Width, picture.Height, BottomUp(picture));
            return texture;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Decodes an 8-bit RGB or RGBA PNG without interlacing (RGBA alone with <paramref name="rgbaOnly"/>).
    /// Throws <see cref="InvalidDataException"/> (or an overflow or range error for a mangled chunk
    /// length) when it is not one or is cut short.
    /// </summary>
    public static Pixels Decode(ReadOnlySpan<byte> file, bool rgbaOnly = false)
    {
        if (file.Length < 33 || !file[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file (bad signature)");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        for (int at = 8; ;)
        {
            if (at + 8 > file.Length) throw new InvalidDataException("the PNG ends before its IEND chunk");
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(file[at..]));
            var type = file.Slice(at + 4, 4);
            var data = file.Slice(checked(at + 8), length);
            at = checked(at + 12 + length);
            if (type.SequenceEqual("IHDR"u8))
            {
                width = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data));
                height = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]));
                byte depth = data[8], colourType = data[9], interlace = data[12];
                channels = colourType switch { 2 when !rgbaOnly => 3, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0)
                    throw new InvalidDataException($"only 8-bit {(rgbaOnly ? "RGBA" : "RGB or RGBA")} pictures without interlacing are read (bit depth {depth}, colour type {colourType}, interlace {interlace})");
                if (width <= 0 || height <= 0 || (long)width * height > MaxPixels) throw new InvalidDataException($"a picture of {width}x{height} is out of range");
            }
            else if (type.SequenceEqual("IDAT"u8)) compressed.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
        }
        if (channels == 0) throw new InvalidDataException("no header");
        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        compressed.Position = 0;
        using (var inflate = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            try
            {
                inflate.ReadExactly(raw);
            }
            catch (EndOfStreamException)
            {
                throw new InvalidDataException("the PNG's image data is shorter than its size says");
            }
        }
        var rgba = new byte[width * height * 4];
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int start = y * (stride + 1);
            Unfilter(raw[start], raw.AsSpan(start + 1, stride), previous, row, channels);
            int target = y * width * 4;
            for (int x = 0; x < width; x++)
            {
                rgba[target + x * 4] = row[x * channels];
                rgba[target + x * 4 + 1] = row[x * channels + 1];
                rgba[target + x * 4 + 2] = row[x * channels + 2];
                rgba[target + x * 4 + 3] = channels == 4 ? row[x * channels + 3] : (byte)255;
            }
            (previous, row) = (row, previous);
        }
        return new Pixels(width, height, rgba);
    }

    // PNG rows run top-down; textures keep theirs bottom-up.
    private static byte[] BottomUp(Pixels picture)
    {
        int stride = picture.Width * 4;
        var flipped = new byte[picture.Rgba.Length];
        for (int y = 0; y < picture.Height; y++)
            picture.Rgba.AsSpan(y * stride, stride).CopyTo(flipped.AsSpan((picture.Height - 1 - y) * stride));
        return flipped;
    }

    private static void Unfilter(byte filter, ReadOnlySpan<byte> line, byte[] above, byte[] output, int bpp)
    {
        for (int i = 0; i < line.Length; i++)
        {
            int left = i >= bpp ? output[i - bpp] : 0;
            int up = above[i];
            int corner = i >= bpp ? above[i - bpp] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, corner),
                _ => throw new InvalidDataException($"unknown row filter {filter}"),
            };
            output[i] = (byte)(line[i] + predicted);
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
