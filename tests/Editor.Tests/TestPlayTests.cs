/*
 * Switches between editing and test-play through the tool bar, the stop button and F5, with the
 * game's loop paused while editing and running while playing. One test takes a text snapshot of
 * the whole edit state before playing and expects the same text afterwards. The other starts
 * levels that lack something they need and expects a message naming the object, with the editor
 * still in edit mode and the level text unchanged.
 */
using Ragdrag.Platform.Input;

namespace Ragdrag.Editor.Tests;

/// <summary>Test-play from the edit state and back, through the real frame loop.</summary>
public sealed class TestPlayTests
{
    [Fact]
    public void Test_play_plays_the_edited_level_and_going_back_restores_the_edit_state_exactly()
    {
        using var session = new EditorSession("3");
        var editor = session.Editor;
        editor.Select("Goal");
        Assert.True(editor.MoveSelected(new Vector2(-1.5f, 3.75f)));
        Assert.True(editor.RotateSelected(15f));
        // Undoing only the turn leaves one step to undo and one to redo, so the snapshot holds
        // both flags as true and would show a lost history.
        editor.Undo();
        session.RunFrames(1);
        var before = Snapshot(session);

        // Clicked on the tool bar, over the game's own pause button: the game must not take the click.
        session.Click(session.Screen.Tool("▶ Play")!.Rect.ScreenRect.Center);
        Assert.Equal(EditorMode.Playing, editor.Mode);
        session.RunUntil(() => Data.level is { IsPlayedInPlace: true }, "the edited level to play");
        // The played copy is the edited level: the goal where the edit put it, and the game running.
        var played = Data.level!;
        Assert.Equal(new Vector3(-1.5f, 3.75f, 0f), played.SceneObject.Transform.Find("Goal")!.LocalPosition);
        Assert.False(session.Host.Engine.Loop.IsPaused);
        var hips = played.player!.ragdolls[0].hips!.Transform;
        var standing = hips.Position;
        session.RunFrames(90);
        // The hips only move if the game's simulation is really running.
        Assert.NotEqual(standing, hips.Position);

        // An open game frame would mean that the click on Play had also reached the pause button
        // beneath it.
        Assert.False(GameFrame.Current!.IsOpen);
        session.Click(session.Screen.StopButton.Rect.ScreenRect.Center);
        session.RunUntil(() => editor.IsReady, "editing again");
        session.RunFrames(2);
        Assert.Equal(before, Snapshot(session));
        Assert.True(session.Host.Engine.Loop.IsPaused);
        // The game's own level stays hidden while its loop is paused for editing.
        Assert.False(Data.level!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The first two cases delete a needed object from Level03. The last uses a new level, which
    /// has a Player but no ragdoll yet.
    /// </summary>
    [Theory]
    [InlineData("3", "Player/Ragdoll", "'Level03/Player' cannot start: it holds no ragdoll; place a Ragdoll from the palette")]
    [InlineData("3", "LevelCamera", "'Level03' cannot start: it has no camera (an object 'LevelCamera' with a LevelCamera, the piece Pieces/LevelCamera)")]
    [InlineData("", null, "'My level/Player' cannot start: it holds no ragdoll; place a Ragdoll from the palette")]
    public void A_level_that_cannot_start_says_why_naming_the_object_and_stays_in_edit_mode(string level, string? deleted, string message)
    {
        using var session = new EditorSession(level);
        var editor = session.Editor;
        if (deleted is not null)
        {
            editor.Select(deleted);
            Assert.True(editor.DeleteSelected());
        }
        session.RunFrames(1);
        var text = editor.Level.Text;

        session.Press(Key.F5);
        session.RunFrames(3);

        Assert.Equal(EditorMode.Editing, editor.Mode);
        Assert.True(editor.MessageIsError);
        Assert.Equal(message, editor.Message);
        Assert.True(session.Host.Engine.Loop.IsPaused);
        Assert.Equal(text, editor.Level.Text);
        // The refusal has to come from the editor's own check, so no error mentioning MainManager
        // may be logged.
        Assert.DoesNotContain(session.Log, l => l.Level == LogLevel.Error && l.Text.Contains("MainManager", StringComparison.Ordinal));
    }

    /// <summary>Everything that makes the edit state: the file, the selection, undo and redo, what is shown and from where.</summary>
    private static string Snapshot(EditorSession session)
    {
        var editor = session.Editor;
        var camera = Data.game!.mainCamera!.Transform;
        var shown = new System.Text.StringBuilder();
        // Walks parents before children and records each name and local pose, so a changed order
        // of children also counts as a difference.
        void Walk(Transform t)
        {
            shown.Append(t.SceneObject.Name).Append(t.LocalPosition).Append(t.LocalRotation).Append(t.LocalScale).Append(';');
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(editor.View!.Transform);
        return string.Join("\n", editor.Level.Text, editor.Selected, editor.Level.CanUndo, editor.Level.CanRedo, editor.Mode,
            camera.Position, camera.Rotation, shown);
    }
}
