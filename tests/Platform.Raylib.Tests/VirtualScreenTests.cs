namespace Ragdrag.Platform.Raylib.Tests;

public class VirtualScreenTests
{
    /// <summary>
    /// Test processes running at once each start their own server; none may end up on a display that
    /// another one owns, or the first to finish takes the other's screen away.
    /// </summary>
    [XvfbFact]
    public void Servers_started_at_the_same_moment_get_displays_of_their_own()
    {
        var screens = new VirtualScreen[6];
        try
        {
            Parallel.For(0, screens.Length, new ParallelOptions { MaxDegreeOfParallelism = screens.Length }, i => screens[i] = VirtualScreen.Start());
            Assert.Equal(screens.Length, screens.Select(s => s.Display).Distinct().Count());
            screens[0].Dispose();
            for (int i = 1; i < screens.Length; i++)
                Assert.True(DisplayCheck.TryFindDisplay(screens[i].Display, null, out var problem), problem);
        }
        finally
        {
            foreach (var screen in screens) screen?.Dispose();
        }
    }
}
