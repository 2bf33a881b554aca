/*
 * Tests how long tool messages stay and which one wins, on a clock the test sets by hand, so no
 * test waits for real time. Notes run out, while an error holds its place against notes until it
 * is cleared or replaced by another error.
 */
namespace Ragdrag.DevTools.Tests;

public sealed class ToolStatusTests
{
    /// <summary>A clock that moves only when told.</summary>
    private sealed class ManualClock : TimeProvider
    {
        public long Now { get; set; }

        public override long GetTimestamp() => Now;

        /// <summary>
        /// A thousand ticks to the second, so Now counts milliseconds and 2000 is two seconds.
        /// </summary>
        public override long TimestampFrequency => 1000;
    }

    private readonly ManualClock clock = new();
    private readonly ToolStatus status;

    public ToolStatusTests() => status = new ToolStatus(clock);

    [Fact]
    public void A_note_shows_until_its_seconds_have_passed_on_the_clock()
    {
        Assert.Null(status.Current);
        status.ShowNote("Saved Levels/Level01.json", seconds: 2);
        clock.Now = 1999;
        Assert.Equal("Saved Levels/Level01.json", status.Current);
        // The end is exclusive: a two-second note still shows at 1999 and is gone at 2000, though
        // Message keeps its text.
        clock.Now = 2000;
        Assert.Null(status.Current);
        Assert.Equal("Saved Levels/Level01.json", status.Message);
    }

    [Fact]
    public void An_error_stays_until_cleared_and_no_note_covers_it()
    {
        status.ShowError("Levels/Level01.json: width: expected a number");
        clock.Now = 1_000_000;
        status.ShowNote("Reloaded Levels/Level02.json", seconds: 10);
        Assert.Equal(("Levels/Level01.json: width: expected a number", true), (status.Current, status.IsError));

        status.ShowError("Levels/Level01.json: height: expected a number");
        Assert.Equal("Levels/Level01.json: height: expected a number", status.Current);
        status.Clear();
        Assert.Null(status.Current);
        // Clearing also lifts the block on notes, and IsError goes back to false.
        status.ShowNote("Reloaded Levels/Level01.json");
        Assert.Equal(("Reloaded Levels/Level01.json", false), (status.Current, status.IsError));
    }
}
