/*
 * Sends pointer and key input through a headless editor session and compares the results with the
 * level's text and objects. World positions are turned into screen points first, so a drag passes
 * through the same picking, handles and grid as a designer's. The later tests call the message
 * wrapping and the field editing directly. A refused edit must leave the level text exactly as it
 * was.
 */
using Ragdrag.Platform.Input;

namespace Ragdrag.Editor.Tests;

/// <summary>Editing with the pointer and keys through the editor's screen, as a designer does it.</summary>
public sealed class PointerEditingTests
{
    [Fact]
    public void Dragging_a_ragdoll_bone_moves_the_whole_ragdoll_and_the_file_changes_only_its_position()
    {
        using var session = new EditorSession("3");
        var editor = session.Editor;
        // The text is kept as lines, so the test can show which of them an edit rewrites.
        var authored = editor.Level.Text.Split('\n');
        // The drag starts on the head, a bone deep inside the ragdoll, yet the selection must end
        // up on the ragdoll itself.
        var head = Descendant(LevelEdits.Find(editor.View!, "Player/Ragdoll")!.Transform, "Head");
        var at = session.ScreenPoint(head.Position);
        var to = session.ScreenPoint(head.Position + new Vector3(1f, 0f, 0f));

        session.Drag(at, to);

        Assert.Equal("Player/Ragdoll", editor.Selected);
        var saved = editor.Level.Text.Split('\n');
        Assert.Equal(authored.Length, saved.Length);
        var changed = Enumerable.Range(0, saved.Length).Where(i => saved[i] != authored[i]).ToList();
        // Exactly one line may differ. The drag adds 1 to x, so -1.6 becomes -0.6, which the grid
        // brings to -0.5. The "is var" pattern matches whatever Single returns and only gives the
        // index a name.
        Assert.Equal("\"position\": [-0.5, 0, 0],", Assert.Single(changed) is var line ? saved[line].Trim() : "");
        Assert.Contains("\"position\": [-1.6, 0, 0],", authored[changed[0]]);

        // A bone's own path is edited the same way: its ragdoll moves, the bone alone never does.
        Assert.True(LevelEdits.Move(editor.Level, "Player/Ragdoll/RealBody/Hips", new Vector2(0.5f, 0f), out var problem), problem);
        // The vector is a target and not an offset: added to the earlier -0.5 it would have given
        // 0.
        var ragdoll = LevelEdits.Find(editor.Level.Root, "Player/Ragdoll")!.Transform;
        Assert.Equal(new Vector3(0.5f, 0f, 0f), ragdoll.LocalPosition);
        // The name Hips may occur only as the value of a "bone" key. Anywhere else it would mean
        // that the edit had stored something for the bone itself.
        Assert.DoesNotContain("Hips", editor.Level.Text.Replace("\"bone\": \"Hips\"", ""), StringComparison.Ordinal);
    }

    [Fact]
    public void A_piece_dragged_from_the_palette_lands_on_the_grid_and_the_handles_turn_and_scale_it()
    {
        using var session = new EditorSession();
        var editor = session.Editor;
        // Tiles stand in palette order, so the index of the Crate entry also finds its tile.
        var tile = session.Screen.Tiles[editor.Palette.ToList().FindIndex(e => e.Label == "Crate")];
        var drop = session.ScreenPoint(new Vector3(1.1f, 2.9f, 0f));
        session.Drag(tile.Rect.ScreenRect.Center, drop);
        Assert.Equal("Crate", editor.Selected);
        var crate = LevelEdits.Find(editor.Level.Root, "Crate")!.Transform;
        // The drop at (1.1, 2.9) is brought to the grid point (1, 3).
        Assert.Equal(new Vector3(1f, 3f, 0f), crate.LocalPosition);

        // The rotate handle sits above the selection: a quarter turn of the pointer around it, then
        // with shift the move handle places it off the grid.
        var centre = session.ScreenPoint(new Vector3(1f, 3f, 0f));
        // From straight above the centre to straight left of it is a quarter turn anticlockwise,
        // hence +90 degrees.
        session.Drag(centre + new Vector2(0f, 70f), centre + new Vector2(-70f, 0f));
        Assert.Equal(90f, Platform.Content.EulerHints.LocalEuler(LevelEdits.Find(editor.Level.Root, "Crate")!.Transform).Z, 0.01f);
        // Shift must stay down for the whole drag, since it is what turns the grid off.
        session.Host.Input.KeyDown(Key.LeftShift);
        session.Drag(centre, session.ScreenPoint(new Vector3(1.13f, 3.07f, 0f)));
        session.Host.Input.KeyUp(Key.LeftShift);
        var moved = LevelEdits.Find(editor.Level.Root, "Crate")!.Transform.LocalPosition;
        // The tolerance allows for the trip through screen points. The next check rules out a snap
        // back to 1.
        Assert.Equal(1.13f, moved.X, 0.02f);
        Assert.NotEqual(1f, moved.X);

        // Ctrl+Z takes back the move and the turn, Ctrl+Y brings the turn back.
        session.Press(Key.LeftControl, Key.Z);
        // The second undo reaches the turn. The crate itself stays, because its placement is an
        // older step.
        session.Press(Key.LeftControl, Key.Z);
        Assert.Equal(0f, Platform.Content.EulerHints.LocalEuler(LevelEdits.Find(editor.Level.Root, "Crate")!.Transform).Z);
        session.Press(Key.LeftControl, Key.Y);
        Assert.Equal(90f, Platform.Content.EulerHints.LocalEuler(LevelEdits.Find(editor.Level.Root, "Crate")!.Transform).Z, 0.01f);
        session.Press(Key.Delete);
        Assert.Null(LevelEdits.Find(editor.Level.Root, "Crate"));
    }

    /// <summary>
    /// With width 9, "one two" fits in 7 characters, but "three four" needs 10 and breaks. A line
    /// may fill the width exactly, as "b c" does at 3. A word longer than the width stays whole,
    /// and line breaks already in the text are kept.
    /// </summary>
    [Theory]
    [InlineData("short", 10, "short")]
    [InlineData("one two three four", 9, "one two\nthree\nfour")]
    [InlineData("unbreakableword here", 5, "unbreakableword\nhere")]
    [InlineData("a\nb c d", 3, "a\nb c\nd")]
    public void A_message_breaks_at_spaces_into_lines_that_fit(string text, int width, string lines)
        => Assert.Equal(lines, EditorScreen.Wrapped(text, width));

    [Fact]
    public void The_level_settings_are_its_header_task_frame_grab_limits_and_par_but_not_its_outcome_flags()
    {
        using var session = new EditorSession("3");
        var fields = EditableField.Of(session.Editor.Level.Root).Select(f => f.FieldPath).ToList();
        // The comparison covers order as well as content, so a setting that is added, removed or
        // moved in the level has to be reflected here.
        Assert.Equal(["headerText", "breakingTask", "frame.fails", "frame.margin", "frame.seconds", "grab.reachHeight", "grab.reachMin", "grab.reachMax", "grab.holdSeconds", "grab.grabs", "par.grabs", "par.seconds"], fields);
    }

    /// <summary>
    /// An empty path means the level itself. Each refused input breaks one rule: 2.5 is not whole,
    /// 1e9 is out of range, "wide" is no number, a lone 2.5 lacks its second value, and Nobody is
    /// not among the choices.
    /// </summary>
    [Theory]
    [InlineData("breakingTask", "", "off", true, "off")]
    [InlineData("headerText", "", "Ring the bell", true, "Ring the bell")]
    [InlineData("par.grabs", "", "2", true, "2")]
    [InlineData("par.grabs", "", "2.5", false, "Level.par.grabs takes a whole number from -10000 to 10000")]
    [InlineData("frame.margin", "", "1e9", false, "Level.frame.margin takes a number from -10000 to 10000")]
    [InlineData("frame.margin", "", "wide", false, "Level.frame.margin takes a number, like 1.5")]
    [InlineData("grab.reachMax", "", "2.5 4", true, "2.5 4")]
    [InlineData("grab.reachMax", "", "2.5", false, "Level.grab.reachMax takes two numbers \"x y\" from -10000 to 10000")]
    [InlineData("counts", "Goal", "Anything", true, "Anything")]
    [InlineData("counts", "Goal", "Nobody", false, "LevelGoal.counts is one of")]
    // A physics setting is a property over a stored field: edited and shown under the property's name.
    [InlineData("isTrigger", "Ground", "on", true, "on")]
    public void A_field_is_set_in_place_only_within_its_range(string field, string path, string input, bool accepted, string shownOrProblem)
    {
        using var session = new EditorSession("3");
        var editor = session.Editor;
        // The selection decides which object SetField edits, and null stands for the level's root.
        editor.Select(path.Length == 0 ? null : path);
        var obj = path.Length == 0 ? editor.Level.Root : editor.SelectedObject!;
        var f = EditableField.Of(obj).Single(x => x.FieldPath == field);
        var text = editor.Level.Text;

        Assert.Equal(accepted, editor.SetField(f, input));

        if (accepted)
        {
            Assert.Equal(shownOrProblem, f.Show(LevelEdits.Find(editor.Level.Root, path)!));
            // The file nests dotted settings, so only the last part is looked for as a key:
            // "par.grabs" is found as "grabs".
            Assert.Contains($"\"{field.Split('.')[^1]}\"", editor.Level.Text);
        }
        else
        {
            Assert.StartsWith(shownOrProblem, editor.Message, StringComparison.Ordinal);
            Assert.Equal(text, editor.Level.Text);
        }
    }

    /// <summary>
    /// Searches depth first, starting with the object itself, and returns the first match. When
    /// nothing matches it returns null despite the signature, so a caller fails on first use.
    /// </summary>
    private static Transform Descendant(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (Descendant(t.GetChild(i), name) is { } found) return found;
        return null!;
    }
}
