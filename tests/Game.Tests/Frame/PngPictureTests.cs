/*
 * Checks the PNG reader against small files built in memory, and the level thumbnails against the
 * content and gallery folders. Encode writes the known Pixels as a complete PNG with a chosen row
 * filter, using Paeth and Chunk; WithHeader then spoils single header fields to get files the
 * reader must refuse. The thumbnail tests read real pictures and compare them by size and by the
 * mean colours from BlockMeans.
 */
using Ragdrag.Platform.Content;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ragdrag.Game.Tests.Frame;

/// <summary>The level map's picture reader: every row filter, both colour types, and the files it refuses.</summary>
public sealed class PngPictureTests
{
    // A 3x2 picture: its top row red, green, blue; its bottom row shades of grey.
    private static readonly byte[,][] Pixels =
    {
        { [255, 0, 0, 255], [0, 255, 0, 128], [0, 0, 255, 0] },
        { [10, 10, 10, 255], [120, 130, 140, 255], [250, 240, 230, 255] },
    };

    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    [InlineData(2, 4)]
    [InlineData(3, 4)]
    [InlineData(4, 4)]
    [InlineData(4, 3)]
    [InlineData(3, 3)]
    public void EachRowFilterGivesThePixelsBackBottomRowFirst(byte filter, int channels)
    {
        var texture = PngPicture.Read("t", Encode(filter, channels), out var problem);
        Assert.True(texture is not null, problem);
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                var expected = Pixels[y, x];
                // The file runs from the top row down, the texture from the bottom row up. The red
                // pixel at x 0, y 0 is therefore at (1 * 3 + 0) * 4 = 12, the start of the second
                // half of the 24 bytes.
                int at = ((1 - y) * 3 + x) * 4;
                var got = texture.Pixels!.AsSpan(at, 4).ToArray();
                // A picture without alpha comes back opaque: the green pixel's 128 is lost with
                // three channels and read as 255.
                Assert.Equal(channels == 4 ? expected : [expected[0], expected[1], expected[2], 255], got);
            }
        }
    }

    /// <summary>
    /// Each entry pairs a part of the expected reason with the file. The file cut at 60 bytes still
    /// has its whole header, since signature and IHDR chunk take 8 + 25 = 33 bytes. Filter 9 is
    /// written over unfiltered rows, so only the filter byte is wrong.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "not a PNG file", "hello, this is no picture at all"u8.ToArray() },
        { "only 8-bit RGB or RGBA", WithHeader(Encode(0, 4), depth: 16) },
        { "only 8-bit RGB or RGBA", WithHeader(Encode(0, 4), color: 0) },
        { "out of range", WithHeader(Encode(0, 4), width: 5000, height: 5000) },
        { "", Encode(0, 4)[..60] },
        { "unknown row filter", Encode(9, 4) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABrokenFileIsRefusedWithAReason(string reason, byte[] bytes)
    {
        Assert.Null(PngPicture.Read("t", bytes, out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryLevelHasItsThumbnailAtTheSizeOfAMapTile()
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var levels = Directory.GetFiles(Path.Combine(ResourceStore.Current.ContentRoot, "Levels"), "Level*.json").Length;
        Assert.True(levels >= 30);
        for (int level = 1; level <= levels; level++)
        {
            var picture = LevelThumbnails.Current.Get(level);
            Assert.True(picture is not null, $"level {level} has no thumbnail (run tools/gallery.sh)");
            Assert.Equal((170, 302), (picture.Width, picture.Height));
        }
        // One past the last level there is no picture, and the answer is null, not an exception.
        Assert.Null(LevelThumbnails.Current.Get(levels + 1));
    }

    /// <summary>
    /// Each thumbnail is its level's gallery picture made small: the mean colours of the two pictures'
    /// 4x8 blocks agree (those of two different levels differ by 20 or more in some block), so a
    /// gallery made again without its thumbnails shows here.
    /// </summary>
    [Fact]
    public void EachThumbnailIsItsGalleryPictureMadeSmall()
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        // The gallery is looked up from the folder that holds the content folder.
        var gallery = Path.Combine(Path.GetDirectoryName(ResourceStore.Current.ContentRoot)!, "docs", "images", "levels");
        foreach (var file in Directory.GetFiles(gallery, "Level*.png"))
        {
            int level = int.Parse(Path.GetFileNameWithoutExtension(file)["Level".Length..], System.Globalization.CultureInfo.InvariantCulture);
            var big = PngPicture.Read(file, File.ReadAllBytes(file), out var problem);
            Assert.True(big is not null, problem);
            var small = LevelThumbnails.Current.Get(level);
            Assert.NotNull(small);
            // Both pictures are cut into the same 32 blocks whatever their size, so block i covers
            // the same part of each and the means can be compared directly.
            var (a, b) = (BlockMeans(big), BlockMeans(small));
            for (int i = 0; i < a.Length; i++)
                Assert.True(Vector3.Distance(a[i], b[i]) < 8f, $"level {level}: block {i} of the thumbnail is {b[i]}, of the gallery picture {a[i]} (run tools/gallery.sh)");
        }
    }

    private static Vector3[] BlockMeans(Texture texture)
    {
        const int columns = 4, rows = 8;
        var sums = new Vector3[columns * rows];
        var counts = new int[columns * rows];
        var pixels = texture.Pixels!;
        for (int y = 0; y < texture.Height; y++)
        {
            for (int x = 0; x < texture.Width; x++)
            {
                // The row is rounded down to a whole number before it is multiplied by the
                // columns, so the order of the operations matters. In a 170x302 picture the pixel
                // x 85, y 151 gives 151 * 8 / 302 = 4, times 4 is 16, plus 85 * 4 / 170 = 2: block
                // 18.
                int block = y * rows / texture.Height * columns + x * columns / texture.Width;
                int at = (y * texture.Width + x) * 4;
                sums[block] += new Vector3(pixels[at], pixels[at + 1], pixels[at + 2]);
                counts[block]++;
            }
        }
        // The picture must be at least 4 pixels wide and 8 high, or a block gets no pixel and its
        // count stays zero.
        for (int i = 0; i < sums.Length; i++) sums[i] /= counts[i];
        return sums;
    }

    /// <summary>A PNG of <see cref="Pixels"/> with every row filtered by <paramref name="filter"/>.</summary>
    private static byte[] Encode(byte filter, int channels)
    {
        int width = 3, height = 2, stride = width * channels;
        var raw = new MemoryStream();
        // The row above the first counts as all zeros, as the PNG format lays down.
        var previous = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var row = new byte[stride];
            for (int x = 0; x < width; x++)
                for (int c = 0; c < channels; c++) row[x * channels + c] = Pixels[y, x][c];
            raw.WriteByte(filter);
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are one whole pixel apart, not one byte, and count as 0 left of the
                // first pixel. They come from the unfiltered rows, because the reader has only its
                // restored bytes to predict from.
                int left = i >= channels ? row[i - channels] : 0, up = previous[i], corner = i >= channels ? previous[i - channels] : 0;
                int predicted = filter switch { 1 => left, 2 => up, 3 => (left + up) / 2, 4 => Paeth(left, up, corner), _ => 0 };
                // The difference wraps round at 256. With filter 2 the grey 10 under the red 255
                // gives -245, stored as 11; the reader adds 255, gets 266 and keeps 10.
                raw.WriteByte((byte)(row[i] - predicted));
            }
            previous = row;
        }
        var packed = new MemoryStream();
        // The stream must be disposed before packed is read, as only then are its last bytes
        // written; leaveOpen keeps packed usable after that.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = 8;
        // Colour type 6 is RGBA and 2 is RGB. The last three header bytes stay 0: standard
        // compression, standard filtering, no interlacing.
        header[9] = (byte)(channels == 4 ? 6 : 2);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 15 the estimate is 15, the distances are 5, 5 and 0, and the result is 15.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    // The reader does not check CRCs, so they are left zero.
    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        // The length counts the data alone, without the type or the checksum.
        BinaryPrimitives.WriteUInt32BigEndian(length, (uint)data.Length);
        png.Write(length);
        png.Write(System.Text.Encoding.ASCII.GetBytes(type));
        png.Write(data);
        png.Write(new byte[4]);
    }

    private static byte[] WithHeader(byte[] png, int? width = null, int? height = null, byte? depth = null, byte? color = null)
    {
        // Works on a copy and changes only the fields given; a null leaves the encoded value. The
        // pixel data stays as it was, so a changed size no longer matches it.
        var copy = (byte[])png.Clone();
        // The header's data starts after the signature, the length and the type.
        if (width is int w) BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(16), (uint)w);
        if (height is int h) BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(20), (uint)h);
        if (depth is byte d) copy[24] = d;
        if (color is byte c) copy[25] = c;
        return copy;
    }
}
