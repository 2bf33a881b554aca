namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>The result screens' motion over the frosted capture of the game image, in the real scene with the capture pass on.</summary>
public sealed class ResultScreenMotionTests : IDisposable
{
    private readonly GameSession game = new(savedText: "{\"level\":3}");

    public ResultScreenMotionTests()
    {
        RenderPipeline.For(game.Host.Engine).Features.Add(new MyRenderPassFeature());
        game.Host.Renderer = new HeadlessRenderer();
        game.Host.RunFrames(2);
    }

    public void Dispose() => game.Dispose();

    private HeadlessHost Host => game.Host;

    [Theory]
    [InlineData(Key.Up, "Canvas/ClearLevel", UiClearLevel.ShowSeconds, "{\"level\":4}\n")]
    [InlineData(Key.Down, "Canvas/FailLevel", UiFailLevel.ShowSeconds, "{\"level\":3}\n")]
    public void TheScreenPopsInOverTheBlurredCaptureStaysItsTimeFadesOutAndLeavesTheSaveAsBefore(Key key, string path, float seconds, string saved)
    {
        var root = game.Scene.Find(path + "/Root")!;
        var title = game.Scene.Find(path + "/Root/Title")!.GetComponent<Text>()!;
        var backdrop = game.Scene.Find(path + "/Root/Backdrop")!.GetComponent<Image>()!;
        var screen = key == Key.Up ? game.Scene.Find(path)!.GetComponent<UiClearLevel>()!.Screen : game.Scene.Find(path)!.GetComponent<UiFailLevel>()!.Screen;
        var titleColor = title.color;
        var titleAt = title.RectTransform.anchoredPosition;

        game.PressKey(key);
        // The key raises the outcome flag; the screen opens at the level routine's next step.
        Host.RunFrame();
        var opacity = new List<float>();
        var drop = new List<float>();
        int shown = 0;
        while (root.ActiveSelf || shown == 0)
        {
            Assert.True(root.ActiveSelf, "visible from the first frame of the wait");
            shown++;
            opacity.Add(screen.Opacity);
            drop.Add(title.RectTransform.anchoredPosition.Y - titleAt.Y);
            Assert.Equal(titleColor.A * screen.Opacity, title.color.A, 4);
            Assert.Same(RenderPipeline.For(Host.Engine).GlobalTextures.Single(t => t.Key == MyRenderPassFeature.ScreenTextureName).Value, backdrop.texture);
            Assert.True(backdrop.blur > 0f && backdrop.sampleScreen && backdrop.Enabled);
            Host.RunFrame();
        }

        // Shown for just over its time, as before (the wait takes two steps in its first frame).
        Assert.InRange(shown, (int)(seconds * 60f) - 1, (int)(seconds * 60f));
        int pop = (int)(ResultScreen.PopSeconds * 60f);
        Assert.True(opacity[0] < 0.5f && drop[0] > 0f, $"starts faint and high: {opacity[0]}, {drop[0]}");
        for (int i = 1; i <= pop; i++)
        {
            Assert.True(opacity[i] >= opacity[i - 1], $"fades in at frame {i}");
            Assert.True(drop[i] <= drop[i - 1], $"drops at frame {i}");
        }
        Assert.Equal(1f, opacity[pop + 2]);
        Assert.Equal(0f, drop[pop + 2]);
        Assert.True(opacity[^1] < 0.2f, $"fades out at the end: {opacity[^1]}");

        // Hidden, the template's look is back for the next time, and the save is what it always was.
        Assert.Equal(titleColor, title.color);
        Assert.Equal(titleAt, title.RectTransform.anchoredPosition);
        Assert.Null(backdrop.texture);
        Assert.Equal(saved, game.SavedText);
    }

    [Fact]
    public void WithoutACaptureTheScreenDimsTheGameAndShowsNoEmptyPane()
    {
        using var plain = new GameSession();
        plain.Host.RunFrames(2);
        plain.PressKey(Key.Up);
        plain.Host.RunFrames(5);
        var backdrop = plain.Scene.Find("Canvas/ClearLevel/Root/Backdrop")!.GetComponent<Image>()!;
        var dim = plain.Scene.Find("Canvas/ClearLevel/Root")!.GetComponent<Image>()!;
        Assert.True(dim.SceneObject.ActiveSelf && dim.Enabled);
        Assert.False(backdrop.Enabled);
        Assert.Null(backdrop.texture);
    }
}
