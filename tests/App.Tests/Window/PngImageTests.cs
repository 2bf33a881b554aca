using System.Buffers.Binary;
using Raylib_cs;

namespace Ragdrag.App.Tests.Window;

public sealed class PngImageTests
{
    /// <summary>
    /// The App's screenshots go through the native library's PNG writer, which picks each row's filter
    /// by its content: this image makes it use all five.
    /// </summary>
    [Fact]
    public unsafe void Pixels_written_by_the_screenshot_writer_read_back_unchanged()
    {
        const int width = 61, height = 40, stripesFrom = 24;
        var random = new Random(11);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                // Above the stripes four kinds of row take turns, so the best guess for a row changes from row to row.
                (int r, int g, int b, int a) = (y >= stripesFrom ? 4 : y % 4) switch
                {
                    0 => (random.Next(256), random.Next(256), random.Next(256), random.Next(256)),
                    1 => (x * 4, 255 - x * 4, 77, 255),
                    2 => (y * 6, y * 6, 200, 128),
                    3 => ((x + y) * 3, (x * y) & 255, 255 - (x + y) * 2, 255),
                    // Stripes down the left half and across the right: only the Paeth filter predicts both.
                    // The noise in blue brings its ties between up and up-left.
                    _ => x < width / 2 ? (x * 37 & 255, x * 11 & 255, 90 + random.Next(5), 255) : (y * 29 & 255, 40, (y * 7 & 255) + random.Next(5), 255),
                };
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)r, (byte)g, (byte)b, (byte)a);
            }
        }
        var file = Path.Combine(Path.GetTempPath(), $"ragdrag-png-{Guid.NewGuid():N}.png");
        try
        {
            fixed (byte* data = rgba)
            {
                var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Assert.True(Raylib.ExportImage(image, file));
            }
            var png = PngImage.Read(file);
            Assert.Equal((width, height), (png.Width, png.Height));
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int i = (y * width + x) * 4;
                    Assert.Equal(new Rgba(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]), png[x, y]);
                }
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("not a PNG", "signature")]
    [InlineData("RGB", "colour type 2")]
    [InlineData("cut short", "ends before")]
    public void Files_it_cannot_read_right_are_refused_with_the_reason(string kind, string reason)
    {
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        var header = new byte[8 + 13 + 4];
        BinaryPrimitives.WriteInt32BigEndian(header, 13);
        "IHDR"u8.CopyTo(header.AsSpan(4));
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(8), 1);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(12), 1);
        header[16] = 8;
        header[17] = kind == "RGB" ? (byte)2 : (byte)6;
        byte[] file = kind switch
        {
            "not a PNG" => [.. "GIF89a"u8, .. header],
            _ => [.. signature, .. header],
        };
        var e = Assert.Throws<InvalidDataException>(() => PngImage.Decode(file));
        Assert.Contains(reason, e.Message);
    }
}
