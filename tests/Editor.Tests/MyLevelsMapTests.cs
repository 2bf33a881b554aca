/*
 * Runs the real game headless with one saved level, "Mine", and drives the map's entries as a
 * player would. The constructor prepares saved progress at level 4 and the stored level, then
 * starts the host, loads the game scene and attaches the map. One test plays the stored level
 * through its solution, the other opens the editor and closes it again. Both check that the game
 * then goes on with a level of its own.
 */
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Hosting;

namespace Ragdrag.Editor.Tests;

/// <summary>The player's own levels on the level map: played in place of the game's levels, and edited from there.</summary>
public sealed class MyLevelsMapTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "ragdrag-mylevels-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly MyLevelsMap map;
    private readonly string save;

    public MyLevelsMapTests()
    {
        var content = ResourceStore.FindContentRoot();
        save = Path.Combine(data, "GitIgnore", "SaveData", "user_data.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        // The progress has to be on disk before the host starts. Level 4 differs from the level
        // played here, so a clear that was wrongly recorded would show.
        File.WriteAllText(save, "{\"level\":4}\n");
        var store = new LevelStore(data);
        // The root object is renamed along with the file, so the level played later is called
        // "Mine(Clone)".
        store.Save("Mine", File.ReadAllText(Path.Combine(content, "Levels", "Level01.json")).Replace("\"Level01\"", "\"Mine\""),
            File.ReadAllText(Path.Combine(content, "Levels", "Solutions", "Level01.txt")));
        host = new HeadlessHost(new EngineOptions { DataDirectory = data, LogToConsole = false, ContentRoot = content });
        ResourceStore.Current.LoadScene("Scenes/Game");
        map = new MyLevelsMap(host.Engine);
        host.RunFrames(3);
    }

    public void Dispose()
    {
        map.Dispose();
        host.Dispose();
        // The folder goes last, after the host that was given it as its data directory.
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void A_saved_level_plays_from_the_map_its_solution_clears_it_and_the_saved_progress_stays()
    {
        var entries = MyLevels.Current.entries;
        Assert.Equal([(MyLevelsMap.NewLevelTitle, MyLevelsMap.NewMark), ("Mine", MyLevelsMap.PlayMark), ("Mine", MyLevelsMap.EditMark)], entries.Select(e => (e.title, e.mark)));

        // Entry 0 makes a new level, 1 plays "Mine" and 2 edits it.
        entries[1].play();
        Assert.True(host.RunUntil(() => Data.level is { IsPlayedInPlace: true }, 10));
        var own = Data.level!;
        Assert.Equal("Mine(Clone)", own.Name);
        var script = InputScript.Parse(map.Store.Load("Mine").Solution!, "Mine", out var problem)!;
        Assert.NotNull(script);
        host.ExtraInput = script;
        // The script's frame 1 is the level's first frame, which has run.
        script.Poll(host.Engine.Input);
        // The limit is in frames: the whole script plus 600 more for the level to settle into a
        // clear.
        Assert.True(host.RunUntil(() => own.clearLevel, script.LastFrame + 600), "the solution clears the level");
        Assert.True(host.RunUntil(() => Data.level != own, 600));

        Assert.False(Data.level!.IsPlayedInPlace);
        Assert.Equal("{\"level\":4}\n", File.ReadAllText(save));
        Assert.Equal(4, Data.user.level);
    }

    [Fact]
    public void New_level_opens_the_editor_on_the_running_game_and_exit_gives_the_game_back()
    {
        var playing = Data.level!;
        MyLevels.Current.entries[0].play();
        var editor = map.Editor!;
        Assert.True(host.RunUntil(() => editor.IsReady, 10));
        Assert.True(host.Engine.Loop.IsPaused);
        Assert.Equal("My level", editor.Level.Name);
        Assert.True(editor.PlaceAt(editor.Palette[0], new Vector2(0f, 0f)));
        Assert.True(editor.Save());
        Assert.Contains(MyLevels.Current.entries, e => e.title == "My level");

        editor.Close();
        // A different level object that is also active shows that the game has started a level
        // again, not merely left the editor.
        Assert.True(host.RunUntil(() => Data.level != playing && Data.level!.SceneObject.ActiveSelf, 10));
        Assert.Null(map.Editor);
        Assert.False(host.Engine.Loop.IsPaused);
        Assert.False(Data.level!.IsPlayedInPlace);
        Assert.True(host.Engine.Scene.Find("EditorScreen") is null or { IsDestroyed: true });
    }
}
