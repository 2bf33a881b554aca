/*
 * Damages one template in a private copy of the content, starts a game on that copy and checks the
 * log, the on-screen notice and the stopped level. The copy must be damaged before the GameSession
 * is created.
 */
using Ragdrag.Platform.UI;
using Ragdrag.TestSupport;

namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>A template the game loads only during play, found broken as the level starts: the game says so once, tells the player and stops, instead of failing in every frame.</summary>
public sealed class BrokenTemplateTests : IDisposable
{
    /// <summary>
    /// The random name gives each test case its own folder, so cases cannot disturb each other or
    /// the real content.
    /// </summary>
    private readonly string contentRoot = Path.Combine(Path.GetTempPath(), "ragdrag-content-" + Guid.NewGuid().ToString("N"));

    public BrokenTemplateTests() => ContentCopy.Into(contentRoot);

    public void Dispose() => Directory.Delete(contentRoot, recursive: true);

    [Theory]
    [InlineData("Ui/LevelUi", "\"name\": \"LevelUi\"")]
    [InlineData("Ui/LevelUi", "\"type\": \"Text\"")]
    public void ABrokenHudIsReportedOnceAndShownToThePlayer(string template, string anchor)
    {
        var file = Path.Combine(contentRoot, template + ".json");
        var text = File.ReadAllText(file);
        // If the anchor were missing, Replace would change nothing and the game would start on a
        // sound template.
        Assert.Contains(anchor, text);
        // Adds an extra member after the anchor, as in "name": "LevelUi", "colour": 1. The JSON
        // still parses, so the failure comes from the unexpected member.
        File.WriteAllText(file, text.Replace(anchor, anchor + ", \"colour\": 1"));
        using var game = new GameSession(contentRoot: contentRoot);

        game.Host.RunFrames(10);
        var errors = game.Errors();
        game.Host.RunFrames(120);

        Assert.InRange(errors.Count, 2, 4);
        // The same list after 120 more frames shows that the error does not repeat.
        Assert.Equal(errors, game.Errors());
        Assert.Contains(template + ".json: ", errors[0].Text);
        Assert.Contains(errors, e => e.Text.StartsWith("[MainManager.OnFrame] the level cannot start, so the game stops here: " + template + ".json: ", StringComparison.Ordinal));
        Assert.Contains(MainManager.FailureNotice, ScreenNotice.Find(game.Scene)!.Lines);
        Assert.False(Data.level!.SceneObject.ActiveSelf);
    }
}
