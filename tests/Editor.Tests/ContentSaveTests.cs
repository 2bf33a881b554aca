/*
 * Saves levels from a headless editor into a temporary copy of the content folder and compares the
 * folder's text files before and after. SaveToContent refuses a level whose solution has not been
 * replayed since its last edit, so each test calls WaitForProof before a save that should succeed.
 * Snapshot holds path and text of each file, which makes new and changed files show up as
 * differences.
 */
namespace Ragdrag.Editor.Tests;

/// <summary>A development build saves into a copy of content/: only the files that change, and a new level listed in the game.</summary>
public sealed class ContentSaveTests
{
    [Fact]
    public void An_edited_level_saves_only_its_changed_line_once_its_solution_is_proven_again()
    {
        using var session = new EditorSession("3", copyContent: true);
        var editor = session.Editor;
        var levels = Path.Combine(session.ContentRoot, "Levels");
        var before = Snapshot(session.ContentRoot);
        WaitForProof(session);
        // Nothing has been edited yet, so this save succeeds with a message only. The snapshot was
        // taken earlier, so a file it rewrote differently would show up below.
        Assert.True(editor.SaveToContent(), editor.Message);
        Assert.Equal("Level03 is saved already", editor.Message);

        var header = EditableField.Of(editor.Level.Root).Single(f => f.FieldPath == "headerText");
        Assert.True(editor.SetField(header, "Up onto the ledge"));
        // The edit makes the earlier proof void, and no frame has run since, so the save must
        // refuse.
        Assert.False(editor.SaveToContent());
        Assert.Contains("replaying the solution", editor.Message, StringComparison.Ordinal);
        WaitForProof(session);
        Assert.True(editor.SaveToContent(), editor.Message);

        var after = Snapshot(session.ContentRoot);
        Assert.Equal(["Levels/Level03.json"], after.Keys.Where(k => !before.TryGetValue(k, out var b) || b != after[k]));
        // Except keeps the lines that are not found anywhere in the old file, so reformatting
        // elsewhere in the file would add to this list.
        var changed = after["Levels/Level03.json"].Split('\n').Except(before["Levels/Level03.json"].Split('\n'));
        Assert.Equal(["      \"headerText\": \"Up onto the ledge\","], changed);
        // Snapshot reads only .json and .txt files, so leftover temporary files need a check of
        // their own.
        Assert.DoesNotContain(Directory.GetFiles(levels, "*", SearchOption.AllDirectories), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_level_goes_in_as_the_next_number_with_its_solution_and_is_listed_in_the_game()
    {
        // Runs before the engine starts, so the level Mine is already in the data directory when
        // the editor looks for it.
        using var session = new EditorSession("Mine", copyContent: true, prepareData: data =>
        {
            var content = Platform.Content.ResourceStore.FindContentRoot();
            new LevelStore(data).Save("Mine", File.ReadAllText(Path.Combine(content, "Levels", "Level01.json")),
                File.ReadAllText(Path.Combine(content, "Levels", "Solutions", "Level01.txt")));
        });
        var editor = session.Editor;
        WaitForProof(session);
        var before = Snapshot(session.ContentRoot);

        Assert.True(editor.SaveToContent(), editor.Message);

        var after = Snapshot(session.ContentRoot);
        // The number follows from the levels in the copied content, so adding one there changes
        // the names expected here.
        Assert.Equal(["Levels/Level31.json", "Levels/Solutions/Level31.txt", "Scenes/Game.json"],
            after.Keys.Where(k => !before.TryGetValue(k, out var b) || b != after[k]).Order());
        Assert.Equal(after["Levels/Solutions/Level01.txt"], after["Levels/Solutions/Level31.txt"]);
        Assert.Contains("\"name\": \"Level31\"", after["Levels/Level31.json"], StringComparison.Ordinal);
        var added = after["Scenes/Game.json"].Split('\n').Except(before["Scenes/Game.json"].Split('\n')).Select(l => l.Trim()).ToList();
        Assert.Contains("\"template\": \"Levels/Level31\"", added);
        Assert.True(SolutionCheck.Clears(after["Levels/Level31.json"], "Level31", after["Levels/Solutions/Level31.txt"], out var problem), problem);
    }

    private static void WaitForProof(EditorSession session)
    {
        // The first frame lets the editor start a proof, and the second lets it take in the
        // result. Waiting on the handle does not rethrow a failed proof; that surfaces in the last
        // assertion, with the editor's message.
        session.RunFrames(1);
        if (session.Editor.Proof is { } proof) ((IAsyncResult)proof).AsyncWaitHandle.WaitOne();
        session.RunFrames(1);
        Assert.True(session.Editor.IsPublishable, session.Editor.Message);
    }

    private static Dictionary<string, string> Snapshot(string root)
        => Directory.GetFiles(root, "*", SearchOption.AllDirectories).Where(f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".txt", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllText);
}
