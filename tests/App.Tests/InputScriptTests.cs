/*
 * Checks how a text of frame-numbered events becomes pointer and key state. InputScript.Parse
 * gives either a script or null with an error that names the script and the reason; Poll then
 * applies one frame's events to an InputState, after BeginFrame has opened that frame. The missing
 * file is tested through AppMain.Run instead, where it ends the run with exit code 2.
 */
using System.Numerics;
using Ragdrag.Platform.Input;

namespace Ragdrag.App.Tests;

public class InputScriptTests
{
    [Theory]
    [InlineData("0 key Up", "line 1: a line starts with a frame number, 1 or more")]
    [InlineData("x press 1 2", "a line starts with a frame number")]
    [InlineData("# fine\n\n12", "line 3: a frame number needs an event")]
    [InlineData("3 tap 1 2", "unknown event 'tap'")]
    [InlineData("3 press 1", "a position is two numbers X Y")]
    [InlineData("3 move 1 two", "a position is two numbers X Y")]
    [InlineData("3 release 1 NaN", "a position is two numbers X Y")]
    [InlineData("3 key", "key takes one key name")]
    [InlineData("3 key Hyper", "key takes one key name")]
    [InlineData("3 key 7", "key takes one key name")]
    public void Bad_lines_are_refused_with_the_line_and_the_reason(string text, string reason)
    {
        Assert.Null(InputScript.Parse(text, "in.txt", out var error));
        Assert.Contains("input script in.txt", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Events_apply_at_their_frames_in_file_order_and_keys_come_up_a_frame_later()
    {
        var script = InputScript.Parse("""
            # a tap on a key, then a drag
            3 press 100 200
            2 key up
            3 move 110 220
            5 release 150 250
            6 press 10 10
            6 release
            """, "drag.txt", out var error);
        Assert.True(script is not null, error);
        // Six events: the comment line is not counted.
        Assert.Equal(6, script.Count);
        var state = new InputState();
        var frames = new List<(bool Held, bool Pressed, bool Released, Vector2 At, bool Up, bool UpHeld)>();
        for (int frame = 1; frame <= 7; frame++)
        {
            state.BeginFrame();
            script.Poll(state);
            frames.Add((state.IsPointerHeld, state.WasPointerPressed, state.WasPointerReleased, state.PointerPosition, state.GetKeyDown(Key.Up), state.GetKey(Key.Up)));
        }

        // frames[i] holds frame i + 1. The key of frame 2 applies on time although its line
        // follows one for frame 3.
        Assert.Equal((false, false, false, Vector2.Zero, true, true), frames[1]);
        // Press and move share frame 3, so the later line's position is the one seen.
        Assert.Equal((true, true, false, new Vector2(110, 220), false, false), frames[2]);
        Assert.Equal((true, false, false, new Vector2(110, 220), false, false), frames[3]);
        Assert.Equal((false, false, true, new Vector2(150, 250), false, false), frames[4]);
        // Press and release in one frame set both flags but leave the pointer up; a release
        // without a position stays at (10, 10).
        Assert.Equal((false, true, true, new Vector2(10, 10), false, false), frames[5]);
        Assert.Equal((false, false, false, new Vector2(10, 10), false, false), frames[6]);
    }

    [Fact]
    public void A_missing_file_is_a_bad_command_line()
    {
        var err = new StringWriter();
        Assert.Equal(2, AppMain.Run(["--headless", "--frames", "1", "--input", "/nonexistent/in.txt"], TextWriter.Null, err));
        Assert.Contains("cannot read the input script '/nonexistent/in.txt'", err.ToString());
    }
}
