/*
 * Drives the inspector's move and save with scripted pointer and key input, and checks the level
 * file line by line. The constructor keeps the file's lines as authored, then runs a few frames
 * and presses F2, so each test starts with the inspector open and the game running. DragCrate
 * turns world positions into pointer positions through the main camera. Whether P was pressed
 * first decides if the drag moves the crate or only selects it.
 */
using System.Numerics;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Input;
using Ragdrag.Platform.Scene;
using Ragdrag.DevTools;

namespace Ragdrag.App.Tests.DevTools;

/// <summary>Dragging an object of level 1 with the inspector open and saving it, in a temporary copy of content/.</summary>
public sealed class MoveAndSaveTests : IDisposable
{
    private readonly DevToolsSession session = new(copyContent: true);
    private readonly string levelFile;
    private readonly string[] authored;

    public MoveAndSaveTests()
    {
        levelFile = Path.Combine(session.ContentRoot, "Levels", "Level01.json");
        // Must be read before any save, since it is what the saved file is compared with.
        authored = File.ReadAllLines(levelFile);
        session.Host.RunFrames(5);
        session.Press(Key.F2);
    }

    public void Dispose() => session.Dispose();

    /// <summary>
    /// Looked up on each use, so after a restart it gives the new level's crate and not the
    /// destroyed one.
    /// </summary>
    private SceneObject Crate => Data.level!.SceneObject.Transform.Find("Crate")!.SceneObject;

    private Vector2 OnScreen(Vector3 world)
    {
        var p = Data.game!.mainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses on the crate, drags the pointer so the crate would move by <paramref name="by"/> on the play plane, and lets go.</summary>
    private void DragCrate(Vector3 by)
    {
        // The drag starts from the crate's position flattened to Z = 0, so that start and target
        // lie on the same plane when projected.
        var from = Crate.Transform.Position with { Z = 0 };
        session.Host.Input.PointerDown(OnScreen(from));
        session.Host.RunFrame();
        // Four moves with a frame after each let the tools see a gradual drag: for 1.5 along X the
        // pointer stands at 0.375, 0.75, 1.125 and 1.5.
        for (int i = 1; i <= 4; i++)
        {
            session.Host.Input.PointerMove(OnScreen(from + by * (i / 4f)));
            session.Host.RunFrame();
        }
        session.Host.Input.PointerUp();
        session.Host.RunFrame();
    }

    [Fact]
    public void A_crate_dragged_while_paused_and_saved_changes_only_its_position_line_and_the_next_start_plays_it_there()
    {
        session.Press(Key.P);
        var start = Crate.Transform.LocalPosition;
        DragCrate(new Vector3(1.5f, 0.6f, 0));
        var moved = Crate.Transform.LocalPosition;
        Assert.Equal(start + new Vector3(1.5f, 0.6f, 0), moved, new Vector3Comparer(0.03f));
        // The dragged position is already rounded to two decimals, which is why the saved text can
        // be compared exactly further down.
        Assert.Equal((MathF.Round(moved.X, 2), MathF.Round(moved.Y, 2)), (moved.X, moved.Y));

        session.Press(Key.LeftControl, Key.S);

        var saved = File.ReadAllLines(levelFile);
        Assert.Equal(authored.Length, saved.Length);
        // Lines are compared by index, which works only because the line counts were found equal
        // just before.
        var changed = Enumerable.Range(0, saved.Length).Where(i => saved[i] != authored[i]).ToList();
        int crate = Array.FindIndex(authored, l => l.Trim() == "\"name\": \"Crate\",");
        int position = Array.FindIndex(authored, crate, l => l.Contains("\"position\"", StringComparison.Ordinal));
        Assert.Equal([position], changed);
        // Formatted with the invariant culture, so the expected text has decimal points on a
        // machine that uses commas.
        Assert.Equal(FormattableString.Invariant($"\"position\": [{moved.X}, {moved.Y}, 0]"), saved[position].Trim().TrimEnd(','));
        Assert.Contains(session.Log, l => l.Text == "[MoveAndSave] saved Levels/Level01.json (1 moved)");
        Assert.Empty(session.Tools.Editing.Moved);

        // The save's own reload keeps the level playing from where it was; the file's change event, ours, is let pass.
        var playing = Data.level;
        session.Press(Key.P);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Half a second of real time gives a late file event the chance to arrive and cause an
        // unwanted restart.
        while (clock.Elapsed < TimeSpan.FromSeconds(0.5))
        {
            session.Host.RunFrame();
            Thread.Sleep(5);
        }
        Assert.Same(playing, Data.level);
        Assert.Equal(1, session.Tools.Reload.ReloadCount);

        // The template the next start copies has the crate where it was put, and the new level starts with it there.
        var template = Data.game!.level.Transform.GetChild(0);
        Assert.Equal(moved with { Z = 0 }, template.Find("Crate")!.LocalPosition);
        session.Press(Key.R);
        // Stops at the first frame with another level; if none comes within five, the next
        // assertion fails.
        for (int i = 0; i < 5 && Data.level == playing; i++) session.Host.RunFrame();
        Assert.NotSame(playing, Data.level);
        Assert.Equal(moved, Crate.Transform.LocalPosition, new Vector3Comparer(0.02f));
    }

    [Fact]
    public void While_the_game_runs_a_press_only_picks_and_nothing_is_saved()
    {
        var before = Crate.Transform.LocalPosition;
        DragCrate(new Vector3(1.5f, 0.6f, 0));
        Assert.Equal("Crate", session.Tools.Inspector.Selected?.Name);
        Assert.Empty(session.Tools.Editing.Moved);

        session.Press(Key.LeftControl, Key.S);
        Assert.Equal(authored, File.ReadAllLines(levelFile));
        Assert.Equal("Nothing to save: no object of the level was moved", session.Tools.Status.Message);
        Assert.NotEqual(default, before);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
