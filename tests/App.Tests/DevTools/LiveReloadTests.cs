/*
 * Checks how the running game answers content files rewritten on disk: restarted, refused with an
 * error, or left alone. Each test runs a few frames, rewrites one file and lets RunUntil step the
 * host until the tools have reacted. Results are read from the static Data, from the tools' Status
 * and Reload, and from the session's log, where LevelStarts picks out the level starts. A restart
 * is recognised by Data.level or the engine's scene being another object, so the old reference
 * must be taken before the edit.
 */
using System.Diagnostics;
using Ragdrag.Platform;
using Ragdrag.Platform.Physics;
using Ragdrag.Platform.UI;
using Ragdrag.DevTools;

namespace Ragdrag.App.Tests.DevTools;

/// <summary>Templates rewritten in a temporary copy of content/ while the game runs headless.</summary>
public sealed class LiveReloadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the log and the reload counts start fresh
    /// and exact counts can be asserted.
    /// </summary>
    private readonly DevToolsSession session = new(copyContent: true);

    public void Dispose() => session.Dispose();

    private const string StartLine = "[GameManager.CoStartLevel] Level:";

    private List<string> LevelStarts() => session.Log.Where(l => l.Text.StartsWith(StartLine, StringComparison.Ordinal)).Select(l => l.Text).ToList();

    /// <summary>
    /// The find text is asserted first because Replace without a match would write the file back
    /// unchanged, and the test would then only time out in RunUntil. Replace changes every
    /// occurrence, and matches raw text, so a find text must not also be the beginning of a longer
    /// value elsewhere.
    /// </summary>
    private void Edit(string path, string find, string replace)
    {
        var file = Path.Combine(session.ContentRoot, path + ".json");
        var text = File.ReadAllText(file);
        Assert.Contains(find, text);
        File.WriteAllText(file, text.Replace(find, replace));
    }

    /// <summary>The text of the crate's position in level 1's file, as authored.</summary>
    private string CratePositionLine()
    {
        var lines = File.ReadAllLines(Path.Combine(session.ContentRoot, "Levels", "Level01.json"));
        // Takes the first "position" at or after the crate's name line, so the name must come
        // before the position in the file. The trailing comma is cut off so that an edit built on
        // this text leaves the file's own comma in place.
        int crate = Array.FindIndex(lines, l => l.Trim() == "\"name\": \"Crate\",");
        var line = lines[Array.FindIndex(lines, crate, l => l.Contains("\"position\"", StringComparison.Ordinal))].Trim();
        return line.TrimEnd(',');
    }

    /// <summary>Runs frames (as fast as the host goes, with short sleeps so the file system can report) until <paramref name="condition"/> holds.</summary>
    private void RunUntil(Func<bool> condition, string what)
    {
        // Wall clock time, not game time, is limited here, because the file system's report
        // arrives independently of how many frames have run. The condition is tested before the
        // first frame, so one that already holds runs none.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"waited 5 s for {what} ({session.Tools.Status.Message})");
            session.Host.RunFrame();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Each row is a file, a text to find, its replacement and a check for the new version. The
    /// checks read Data when called, so the same one can be false before the edit and true after
    /// it. The ragdoll row also demands that no body keeps 9.23, as Edit replaces all its
    /// occurrences.
    /// </summary>
    public static TheoryData<string, string, string, Func<bool>> Edits => new()
    {
        { "Levels/Level01", "\"headerText\": \"Drag him into the goal!\"", "\"headerText\": \"Into the goal, quick!\"",
            () => Data.level!.headerText == "Into the goal, quick!" },
        { "Pieces/Crate", "\"mass\": 2", "\"mass\": 2.5",
            () => Data.level!.Transform.Find("Crate")!.SceneObject.GetComponent<Rigidbody>()!.mass == 2.5f },
        { "Ragdolls/Humanoid", "\"mass\": 9.23", "\"mass\": 7.5",
            () => Data.level!.SceneObject.GetComponentsInChildren<Rigidbody>().Any(b => b.mass == 7.5f) && !Data.level.SceneObject.GetComponentsInChildren<Rigidbody>().Any(b => b.mass == 9.23f) },
        { "Ui/LevelUi", "\"color\": [0.05, 0.08, 0.12, 0.6]", "\"color\": [0.5, 0.08, 0.12, 0.6]",
            () => Data.level!.ui!.SceneObject.GetComponentsInChildren<Image>().Any(i => i.color.R == 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_changed_template_restarts_the_level_at_its_number_from_the_new_version(string path, string find, string replace, Func<bool> isNewVersion)
    {
        session.Host.RunFrames(10);
        // Without this a check that held from the start would let the test pass with no reload at
        // all.
        Assert.False(isNewVersion());
        var before = Data.level;

        Edit(path, find, replace);
        // A different reference alone is not enough: Data.level may be null or destroyed between
        // the two levels, and the pattern rejects both.
        RunUntil(() => Data.level != before && Data.level is { IsDestroyed: false }, "the level to restart");

        Assert.True(isNewVersion(), "the restarted level plays the new template");
        // Exactly two starts, both of level 1: the first one and a single restart.
        Assert.Equal([StartLine + "1", StartLine + "1"], LevelStarts());
        Assert.Contains(session.Log, l => l.Text == $"[LiveReload] reloaded {path}.json");
        Assert.DoesNotContain(session.Log, l => l.Level == LogLevel.Error && !l.Text.Contains("VantraSDK", StringComparison.Ordinal));
        session.Host.RunFrames(30);
        Assert.True(isNewVersion(), "and keeps playing it");
    }

    [Fact]
    public void A_bad_edit_shows_its_file_and_field_while_the_last_good_version_plays_on_until_it_is_mended()
    {
        session.Host.RunFrames(10);
        var playing = Data.level;
        string crateAt = CratePositionLine();
        // Still valid JSON, but with a string where a number belongs, so the error can name the
        // field as well as the file.
        Edit("Levels/Level01", crateAt, "\"position\": [-1.5, \"high\", 0]");
        RunUntil(() => session.Tools.Status.IsError, "the reload error");

        var message = session.Tools.Status.Message!;
        Assert.Contains("Levels/Level01.json", message);
        Assert.Contains("position", message);
        Assert.Contains(session.Log, l => l.Level == LogLevel.Error && l.Text.StartsWith("[LiveReload] Levels/Level01.json", StringComparison.Ordinal));
        session.Host.RunFrames(20);
        // The same object and a single start line together show that the level was neither
        // replaced nor restarted.
        Assert.Same(playing, Data.level);
        Assert.Single(LevelStarts());

        Edit("Levels/Level01", "\"position\": [-1.5, \"high\", 0]", "\"position\": [-1.5, 0.5, 0]");
        RunUntil(() => Data.level != playing && Data.level is { IsDestroyed: false }, "the mended level to start");
        Assert.False(session.Tools.Status.IsError);
        Assert.True(System.Numerics.Vector3.Distance(new(-1.5f, 0.5f, 0), Data.level!.Transform.Find("Crate")!.LocalPosition) < 0.01f);
    }

    [Fact]
    public void An_edit_that_reads_but_cannot_start_keeps_the_last_good_version_playing_until_it_is_mended()
    {
        session.Host.RunFrames(10);
        var playing = Data.level;
        const string camera = "\"name\": \"LevelCamera\",";
        // Renaming the camera object leaves the file readable, so the refusal comes from starting
        // the level and not from parsing it.
        Edit("Levels/Level01", camera, "\"name\": \"Lens\",");
        RunUntil(() => session.Tools.Status.IsError, "the refused reload");

        var message = session.Tools.Status.Message!;
        Assert.Contains("Levels/Level01.json reads, but the level cannot start", message);
        Assert.Contains("camera", message);
        Assert.Contains(session.Log, l => l.Level == LogLevel.Error && l.Text.StartsWith("[LiveReload] Levels/Level01.json reads", StringComparison.Ordinal));
        session.Host.RunFrames(20);
        Assert.Same(playing, Data.level);
        Assert.Single(LevelStarts());
        // A refused reload is not counted.
        Assert.Equal(0, session.Tools.Reload.ReloadCount);

        Edit("Levels/Level01", "\"name\": \"Lens\",", camera);
        RunUntil(() => Data.level != playing && Data.level is { IsDestroyed: false }, "the mended level to start");
        Assert.False(session.Tools.Status.IsError);
        Assert.NotNull(Data.level!.Transform.Find("LevelCamera"));
        session.Host.RunFrames(20);
        Assert.Equal(2, LevelStarts().Count);
    }

    [Fact]
    public void A_changed_scene_file_loads_the_scene_again()
    {
        session.Host.RunFrames(10);
        var scene = session.Host.Engine.Scene;
        Edit("Scenes/Game", "\"clearFlags\": \"Sky\"", "\"clearFlags\": \"SolidColor\"");
        // The new scene is there before its level need be, so both are awaited before Data.game is
        // read.
        RunUntil(() => session.Host.Engine.Scene != scene && Data.level is { IsDestroyed: false }, "the scene to load again");
        Assert.Equal(2, session.Log.Count(l => l.Text == "[MainManager.CoInitialize]"));
        Assert.Equal(Platform.Rendering.CameraClearFlags.SolidColor, Data.game!.mainCamera!.clearFlags);
        session.Host.RunFrames(10);
        Assert.Empty(scene.RootObjects);
    }

    [Fact]
    public void Writing_a_file_again_with_the_same_bytes_reloads_nothing()
    {
        session.Host.RunFrames(5);
        var file = Path.Combine(session.ContentRoot, "Levels", "Level02.json");
        // Reading and writing as text gives the same bytes only while the file is UTF-8 without a
        // byte order mark, which WriteAllText does not add.
        File.WriteAllText(file, File.ReadAllText(file));
        // Waiting for the batch matters: a reload count of 0 would otherwise also hold if the
        // write had not been noticed yet.
        RunUntil(() => session.Tools.Reload.ChangeBatches > 0, "the watcher to hand over the write");
        session.Host.RunFrames(5);
        Assert.Equal(0, session.Tools.Reload.ReloadCount);
        Assert.Single(LevelStarts());
    }
}
