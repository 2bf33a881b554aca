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
    public void TheScreenShowsWholeOnEveryFrameOfItsWaitPopsInByMotionAndFadesOverTheNextLevel(Key key, string path, float seconds, string saved)
    {
        var root = game.Scene.Find(path + "/Root")!;
        var title = game.Scene.Find(path + "/Root/Title")!.GetComponent<Text>()!;
        var backdrop = game.Scene.Find(path + "/Root/Backdrop")!.GetComponent<Image>()!;
        var screen = key == Key.Up ? game.Scene.Find(path)!.GetComponent<UiClearLevel>()!.Screen : game.Scene.Find(path)!.GetComponent<UiFailLevel>()!.Screen;
        var titleColor = title.color;
        var titleAt = title.RectTransform.anchoredPosition;
        var paneScale = backdrop.Transform.LocalScale;
        var level = Data.level;

        game.PressKey(key);
        // The key raises the outcome flag; the screen opens at the level routine's next step.
        Host.RunFrame();
        var drop = new List<float>();
        var pane = new List<float>();
        while (Data.level == level)
        {
            Assert.True(root.ActiveSelf, $"visible in frame {drop.Count} of the wait");
            Assert.Equal(1f, screen.Opacity);
            Assert.Equal(titleColor, title.color);
            drop.Add(title.RectTransform.anchoredPosition.Y - titleAt.Y);
            pane.Add(backdrop.Transform.LocalScale.Y / paneScale.Y);
            Assert.Same(RenderPipeline.For(Host.Engine).GlobalTextures.Single(t => t.Key == MyRenderPassFeature.ScreenTextureName).Value, backdrop.texture);
            Assert.True(backdrop.blur > 0f && backdrop.sampleScreen && backdrop.Enabled);
            Host.RunFrame();
        }

        // Up for just over its time, as before (the wait takes two steps in its first frame).
        Assert.InRange(drop.Count, (int)(seconds * 60f) - 1, (int)(seconds * 60f));
        int pop = (int)(ResultScreen.PopSeconds * 60f);
        Assert.True(drop[0] > 0.5f * ResultScreen.Drop && pane[0] < 0.5f, $"opens high and thin: {drop[0]}, {pane[0]}");
        for (int i = 1; i <= pop; i++)
        {
            Assert.True(drop[i] <= drop[i - 1], $"drops at frame {i}");
            Assert.True(pane[i] >= pane[i - 1], $"opens at frame {i}");
        }
        Assert.Equal(0f, drop[pop + 2]);
        Assert.Equal(1f, pane[^1]);
        Assert.Equal(saved, game.SavedText);

        // The root is hidden at the level start, as always; its afterimage fades over the next level, with the same texts.
        Assert.False(root.ActiveSelf);
        var after = screen.Afterimage;
        var afterTitle = after.Transform.Find("Title")!.SceneObject.GetComponent<Text>()!;
        var afterBackdrop = after.Transform.Find("Backdrop")!.SceneObject.GetComponent<Image>()!;
        var faded = new List<float>();
        while (after.ActiveSelf)
        {
            Assert.True(screen.IsFadingOut);
            faded.Add(screen.Opacity);
            Assert.Equal(title.text, afterTitle.text);
            Assert.Equal(titleAt, afterTitle.RectTransform.anchoredPosition);
            Assert.Equal(titleColor.A * screen.Opacity, afterTitle.color.A, 4);
            Assert.True(afterBackdrop.Enabled && afterBackdrop.texture is not null, "the frosted pane fades too");
            Host.RunFrame();
            Assert.True(faded.Count <= ResultScreen.FadeSeconds * 60f + 1f, "faded within its time");
        }
        Assert.True(faded[0] > 0.9f, $"the next level's first frame still shows the screen almost whole: {faded[0]}");
        for (int i = 1; i < faded.Count; i++) Assert.True(faded[i] < faded[i - 1], $"fades at frame {i}");
        Assert.True(faded.Count >= ResultScreen.FadeSeconds * 60f - 1f, $"{faded.Count} frames of fade");
        Assert.Equal(0f, screen.Opacity);

        // Hidden, the template's look is back for the next time.
        Assert.Equal(titleColor, title.color);
        Assert.Equal(titleAt, title.RectTransform.anchoredPosition);
        Assert.Equal(paneScale, backdrop.Transform.LocalScale);
        Assert.Null(backdrop.texture);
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
