/*
 * Checks the tools' pause, single step and frame timing keys against the engine's own frame
 * counter, pause flag and timings. Key presses go through the session, and a press runs one frame
 * itself, which the expected frame numbers include. State pairs the frame count with the first
 * ragdoll's hip position, so comparing two of its results shows whether the level has advanced.
 */
using System.Numerics;
using Ragdrag.Platform;
using Ragdrag.Platform.Diagnostics;
using Ragdrag.Platform.Input;
using Ragdrag.DevTools;

namespace Ragdrag.App.Tests.DevTools;

/// <summary>P, N and F3 through the game's real frame loop with scripted keys.</summary>
public sealed class PauseAndTimingsTests : IDisposable
{
    private readonly DevToolsSession session = new();

    public void Dispose() => session.Dispose();

    /// <summary>
    /// The tuples are compared exactly, without tolerance, so the slightest movement of the hips
    /// counts as a level that is not held.
    /// </summary>
    private (int Frame, Vector3 Hips) State()
    {
        var hips = Data.level!.player!.ragdolls[0].hips!.Transform.Position;
        return (session.Host.Engine.Time.FrameCount, hips);
    }

    [Fact]
    public void P_holds_the_level_still_N_runs_one_frame_of_it_and_P_again_lets_it_go()
    {
        var host = session.Host;
        host.RunFrames(20);
        session.Press(Key.P); // the frame that reads P still runs
        var paused = State();
        host.RunFrames(15);
        Assert.Equal(paused, State());
        Assert.True(host.Engine.Loop.IsPaused);

        session.Press(Key.N); // read in a held frame; the next frame runs
        Assert.Equal(paused, State());
        host.RunFrame();
        var stepped = State();
        Assert.Equal(paused.Frame + 1, stepped.Frame);
        // The stepped frame advances by a fixed 1/60 s, however long the pause lasted in real
        // time.
        Assert.Equal(1f / 60f, host.Engine.Time.DeltaTime);
        host.RunFrames(10);
        Assert.Equal(stepped, State());

        session.Press(Key.P);
        host.RunFrames(10);
        Assert.False(host.Engine.Loop.IsPaused);
        // The frame that reads this P is still held, so only the ten frames after it are added to
        // the count.
        Assert.Equal(stepped.Frame + 10, State().Frame);
        Assert.DoesNotContain(session.Log, l => l.Level == LogLevel.Error && !l.Text.Contains("VantraSDK", StringComparison.Ordinal));
    }

    /// <summary>"PAUSED" is the tools' word for P; a menu that pauses the game shows over the level without it.</summary>
    [Theory]
    [InlineData("nothing", false)]
    [InlineData("P", true)]
    [InlineData("Escape", false)]
    [InlineData("Escape then Resume", false)]
    [InlineData("Escape, Resume, then P", true)]
    public void The_paused_banner_shows_only_for_P(string keys, bool shown)
    {
        session.Host.RunFrames(5);
        // At one position the separators are tried in order, so ", then " must stand before ", ".
        // "Escape, Resume, then P" gives Escape, Resume and P; with ", " first, the last part
        // would be "then P" and press nothing.
        foreach (var key in keys.Split([", then ", " then ", ", "], StringSplitOptions.None))
        {
            if (key == "P") session.Press(Key.P);
            else if (key == "Escape") session.Press(Key.Escape);
            else if (key == "Resume") session.Press(Key.Enter);
        }
        session.Host.RunFrame();
        Assert.Equal(shown, session.Tools.ShowsPaused);
        // The loop's pause and the banner are separate: after "Escape" the loop is paused while
        // the banner stays hidden.
        Assert.Equal(keys != "nothing" && keys != "Escape then Resume", session.Host.Engine.Loop.IsPaused);
    }

    [Fact]
    public void N_while_the_game_runs_changes_nothing()
    {
        session.Host.RunFrames(5);
        session.Press(Key.N);
        session.Host.RunFrames(5);
        // 5 frames, 1 for the press and 5 more make 11, so N neither added nor held back a frame.
        Assert.Equal(11, State().Frame);
        Assert.False(session.Host.Engine.Loop.IsPaused);
    }

    [Fact]
    public void F3_measures_frames_while_on_and_stops_measuring_when_off()
    {
        var loop = session.Host.Engine.Loop;
        session.Host.RunFrames(3);
        Assert.Null(loop.Timings);
        session.Press(Key.F3);
        session.Host.RunFrames(30);
        Assert.Same(session.Tools.Timings, loop.Timings);
        Assert.Equal(29, session.Tools.Timings.Count); // the newest frame completes when the next begins
        Assert.True(session.Tools.Timings.MeanMilliseconds(FrameSection.WorldStep) > 0f, "the level's physics was measured");

        session.Press(Key.F3);
        Assert.Null(loop.Timings);
        session.Host.RunFrames(5);
        // The count drops from 29 to 0, so switching off also discards what was measured.
        Assert.Equal(0, session.Tools.Timings.Count);
    }
}
