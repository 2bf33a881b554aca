namespace Ragdrag.App.Tests;

/// <summary>The icon the window shows is the one tools/make-icon.py drew, carried inside the executable.</summary>
public sealed class GameIconTests
{
    [Fact]
    public void The_executable_carries_the_drawn_256_pixel_icon()
    {
        var png = GameIcon.Png();

        var drawn = File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(Platform.Content.ResourceStore.FindContentRoot())!, "packaging", "icon", "ragdrag.png"));
        Assert.Equal(drawn, png);
        Assert.Equal((256, 256), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
    }
}
