/*
 * Compares the pictures under docs/images with the level numbers in EachLevel, and the README with
 * the path of the contact sheet. It reads the repository's files in place and plays no level, so
 * adding or removing a level fails here until the pictures match again.
 */
using Ragdrag.Platform.Content;

namespace Ragdrag.App.Tests.Levels;

/// <summary>The level gallery (tools/gallery.sh) has a picture of every level, and the README shows its contact sheet.</summary>
public sealed class LevelGalleryTests
{
    /// <summary>
    /// The content root's parent folder is taken as the repository root.
    /// </summary>
    private static readonly string Root = Path.GetDirectoryName(ResourceStore.FindContentRoot())!;

    [Fact]
    public void Every_level_has_its_screenshot_at_the_window_size_and_none_is_left_from_a_removed_level()
    {
        var folder = Path.Combine(Root, "docs", "images", "levels");
        var expected = EachLevel.Numbers.Select(n => $"Level{n:00}.png").ToList();
        // A missing folder counts as no pictures, so the assertion reports it with its hint.
        // Two-digit names keep ordinal order equal to number order: Level02.png comes before
        // Level10.png.
        var found = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList() : [];

        Assert.True(expected.SequenceEqual(found), $"run tools/gallery.sh: expected {string.Join(", ", expected)}, found {string.Join(", ", found)}");
        foreach (var file in expected)
        {
            var (width, height) = PngSize(Path.Combine(folder, file));
            Assert.True((width, height) == (540, 960), $"{file} is {width}x{height}");
        }
    }

    [Fact]
    public void The_readme_shows_the_contact_sheet_of_the_levels()
    {
        var sheet = Path.Combine(Root, "docs", "images", "levels.png");
        Assert.True(File.Exists(sheet), "run tools/gallery.sh");
        Assert.Contains("](docs/images/levels.png)", File.ReadAllText(Path.Combine(Root, "README.md")), StringComparison.Ordinal);
        // Called for its PNG check alone; the sheet may have any size.
        PngSize(sheet);
    }

    /// <summary>Width and height from the PNG header; fails on anything that is not a PNG.</summary>
    private static (int Width, int Height) PngSize(string file)
    {
        var head = new byte[24];
        using (var stream = File.OpenRead(file)) stream.ReadExactly(head);
        Assert.True(head.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), $"{file} is not a PNG");
        // PNG numbers are big-endian: 540 is stored as 0, 0, 2, 28, and 2 * 256 + 28 = 540.
        int Read(int at) => (head[at] << 24) | (head[at + 1] << 16) | (head[at + 2] << 8) | head[at + 3];
        return (Read(16), Read(20));
    }
}
