
namespace Ragdrag.DevTools.Tests;

public sealed class ToolStatusTests
{
    [Fact]
    public void A_note_fades_by_the_wall_clock_an_error_stays_until_cleared_or_replaced()
    {
        var status = new ToolStatus();
        Assert.Null(status.Current);

        status.ShowNote("Saved Levels/Level01.json", seconds: 0.05);
        Assert.Equal("Saved Levels/Level01.json", status.Current);
        Thread.Sleep(80);
        Assert.Null(status.Current);
        Assert.Equal("Saved Levels/Level01.json", status.Message);

        status.ShowError("Levels/Level01.json: width: expected a number");
        Thread.Sleep(80);
        Assert.Equal(("Levels/Level01.json: width: expected a number", true), (status.Current, status.IsError));
        status.ShowNote("Reloaded", seconds: 10);
        Assert.Equal(("Reloaded", false), (status.Current, status.IsError));
        status.Clear();
        Assert.Null(status.Current);
    }
}
