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

    [XvfbFact]
    public void A_display_is_found_while_it_resets_after_its_last_client_left()
    {
        // Each check is the server's only client, so every check sets off a reset that the next one meets.
        using var screen = VirtualScreen.Start(resetWhenIdle: true);
        int failures = 0;
        for (int i = 0; i < 100; i++)
            if (!DisplayCheck.TryFindDisplay(screen.Display, null, out _)) failures++;
        Assert.Equal(0, failures);
    }
}
