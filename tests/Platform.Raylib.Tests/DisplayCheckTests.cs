namespace Ragdrag.Platform.Raylib.Tests;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData("", "wayland-0", "XWayland")]
    [InlineData(":4321", null, "cannot connect to the X display ':4321'")]
    public void No_reachable_display_is_found_without_touching_the_window_layer(string? display, string? wayland, string reason)
    {
        Assert.False(DisplayCheck.TryFindDisplay(display, wayland, out var problem));
        Assert.Contains(reason, problem);
    }
}
