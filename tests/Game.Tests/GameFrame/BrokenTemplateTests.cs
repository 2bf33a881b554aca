using Ragdrag.Platform.Content;
using Ragdrag.Platform.UI;

namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>A template the game loads only during play, found broken as the level starts: the game says so once, tells the player and stops, instead of failing in every frame.</summary>
public sealed class BrokenTemplateTests : IDisposable
{
    private readonly string contentRoot = Path.Combine(Path.GetTempPath(), "ragdrag-content-" + Guid.NewGuid().ToString("N"));

    public BrokenTemplateTests() => Copy(ResourceStore.FindContentRoot(), contentRoot);

    public void Dispose() => Directory.Delete(contentRoot, recursive: true);

    [Theory]
    [InlineData("Ui/LevelUi", "\"name\": \"LevelUi\"")]
    [InlineData("Ui/LevelUi", "\"type\": \"Text\"")]
    public void ABrokenHudIsReportedOnceAndShownToThePlayer(string template, string anchor)
    {
        var file = Path.Combine(contentRoot, template + ".json");
        var text = File.ReadAllText(file);
        Assert.Contains(anchor, text);
        File.WriteAllText(file, text.Replace(anchor, anchor + ", \"colour\": 1"));
        using var game = new GameSession(contentRoot: contentRoot);

        game.Host.RunFrames(10);
        var errors = game.Errors();
        game.Host.RunFrames(120);

        Assert.InRange(errors.Count, 2, 4);
        Assert.Equal(errors, game.Errors());
        Assert.Contains(template + ".json: ", errors[0].Text);
        Assert.Contains(errors, e => e.Text.StartsWith("[MainManager.OnFrame] the level cannot start, so the game stops here: " + template + ".json: ", StringComparison.Ordinal));
        Assert.Contains(MainManager.FailureNotice, ScreenNotice.Find(game.Scene)!.Lines);
        Assert.False(Data.level!.SceneObject.ActiveSelf);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.EnumerateDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
