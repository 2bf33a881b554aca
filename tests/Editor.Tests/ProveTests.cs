/*
 * Covers the ways a level gets a solution: found by the verify search, or recorded from a
 * test-play. The search runs as a task while the test goes on editing, and the test blocks on that
 * task before reading its counts. Found and recorded solutions are replayed independently with
 * SolutionCheck. A level without one must be refused for export, while a proven one is saved,
 * exported and imported again under a free name.
 */
using System.Text.Json.Nodes;

namespace Ragdrag.Editor.Tests;

/// <summary>Verify, Record and the solution a level needs before it is shared, through the real frame loop.</summary>
public sealed class ProveTests
{
    [Fact]
    public void Verify_finds_a_clear_in_a_level_that_has_one_and_keeps_a_drag_that_replays_to_a_clear()
    {
        using var session = new EditorSession("1");
        var editor = session.Editor;
        // The number of drags to try. Done must reach it, and Cleared counts those that cleared
        // the level.
        editor.VerifyDrags = 4;
        Assert.True(editor.StartVerify());
        // Editing goes on while the search runs.
        editor.Select("Crate");
        Assert.True(editor.MoveSelected(new Vector2(-1f, 0.5f)));
        // The move is taken back, so the level is again as it was when the search began before its
        // solution is adopted.
        editor.Undo();
        WaitFor(editor.Verify!.Task);

        var verify = editor.Verify!;
        Assert.Null(verify.Failure);
        Assert.Equal(4, verify.Done);
        Assert.InRange(verify.Cleared, 1, 4);
        Assert.True(editor.UseVerifiedSolution(), editor.Message);
        Assert.True(editor.IsPublishable);
        Assert.True(SolutionCheck.Clears(editor.Level.Text, "Level01", editor.Solution!, out var problem), problem);
    }

    [Fact]
    public void Verify_reports_no_clear_in_a_level_that_nothing_clears()
    {
        using var session = new EditorSession();
        var editor = session.Editor;
        Assert.True(editor.PlaceAt(editor.Palette.Single(e => e.Label == "Ragdoll"), new Vector2(0f, 0f)));
        Assert.True(editor.PlaceAt(editor.Palette.Single(e => e.Label == "Ground block"), new Vector2(0f, -0.5f)));
        // With nothing selected, the field set below belongs to the level itself.
        editor.Select(null);
        var breaking = EditableField.Of(editor.Level.Root).Single(f => f.FieldPath == "breakingTask");
        // With the breaking task off and no goal placed, a ragdoll on a block has nothing left
        // that could clear the level.
        Assert.True(editor.SetField(breaking, "off"));
        editor.VerifyDrags = 3;
        Assert.True(editor.StartVerify());
        WaitFor(editor.Verify!.Task);

        Assert.Equal((3, 0, 0.0), (editor.Verify!.Done, editor.Verify.Cleared, editor.Verify.ClearRate));
        Assert.False(editor.UseVerifiedSolution());
        Assert.False(editor.IsPublishable);
        Assert.False(editor.Export(Path.Combine(session.DataDirectory, "out.level.json")));
        Assert.StartsWith("A level is shared only with a solution that clears it", editor.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recorded_test_play_becomes_the_solution_and_the_saved_level_plays_and_clears_by_it_after_export_and_import()
    {
        using var session = new EditorSession("1");
        var editor = session.Editor;
        // The level is saved under this name, which also decides the name that the import gets.
        editor.Level.Name = "Carry";
        var known = File.ReadAllLines(Path.Combine(session.ContentRoot, "Levels", "Solutions", "Level01.txt"));

        editor.ToggleRecord();
        Assert.Equal(EditorMode.Playing, editor.Mode);
        session.RunUntil(() => Data.level is { IsPlayedInPlace: true }, "the test-play to start");
        // The designer's drag: the level's own solution, played by hand from the level's first frame.
        int frame = 1;
        foreach (var line in known.Where(l => l.Length > 0 && l[0] != '#'))
        {
            // A solution line holds a frame, an action and a pointer position, as in "10 press 1
            // 1". Frames must not decrease, because the loop below only runs forward.
            var w = line.Split(' ');
            int at = int.Parse(w[0]);
            for (; frame < at; frame++) session.RunFrames(1);
            var p = new Vector2(float.Parse(w[2]), float.Parse(w[3]));
            if (w[1] == "press") session.Host.Input.PointerDown(p);
            else if (w[1] == "move") session.Host.Input.PointerMove(p);
            else session.Host.Input.PointerUp(p);
        }
        session.RunUntil(() => Data.level!.clearLevel, "the level to clear");
        // F5 ends the test-play, and the key is held for one frame so that the loop sees it.
        session.Host.Input.KeyDown(Platform.Input.Key.F5);
        session.RunFrames(1);
        session.Host.Input.KeyUp(Platform.Input.Key.F5);
        session.RunUntil(() => editor.IsReady, "editing again");
        // A proof may still be running or may not exist. One more frame runs after it before the
        // result is read.
        if (editor.Proof is { } proof) WaitFor(proof);
        session.RunFrames(1);

        Assert.True(editor.IsPublishable, editor.Message);
        Assert.True(editor.Save(), editor.Message);
        var store = editor.Place.Store;
        var (level, solution) = store.Load("Carry");
        Assert.Equal(editor.Level.Text, level);
        Assert.True(SolutionCheck.Clears(level, "Carry", solution!, out var problem), problem);

        var shared = Path.Combine(session.DataDirectory, "Carry" + LevelStore.ExportExtension);
        Assert.True(editor.Export(shared), editor.Message);
        Assert.Equal(["name", "level", "solution"], JsonNode.Parse(File.ReadAllText(shared))!.AsObject().Select(p => p.Key));
        Assert.True(editor.Import(shared), editor.Message);
        // "Carry" is already in the store, so the import takes the next free name instead of
        // overwriting it.
        Assert.Equal("Carry 2", editor.Level.Name);
        Assert.Equal(["Carry", "Carry 2"], store.Names());
        // Once the name is put back, both stored entries must be equal, solution included.
        Assert.Equal(store.Load("Carry"), store.Load("Carry 2") with { Level = store.Load("Carry 2").Level.Replace("\"Carry 2\"", "\"Carry\"") });
    }

    // The frame loop and the engine belong to this thread, so the test blocks here rather than awaiting elsewhere.
    private static void WaitFor(Task task) => ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
}
