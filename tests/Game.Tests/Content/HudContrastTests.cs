using Ragdrag.Platform.Content;

namespace Ragdrag.Game.Tests.Content;

/// <summary>
/// Every text the UI templates lay over the scene carries a ring that reads at 4.5:1 against the text
/// and against every sky colour of the game; every text on a pane or a button reads at 4.5:1 against
/// that pane or button as it can look over any sky, or, for a pane that shows the frosted game, over
/// anything the game shows.
/// </summary>
public class HudContrastTests
{
    /// <summary>True when the text sits on an opaque image of its own (a button face), not on the scene.</summary>
    private static bool OnOpaqueFace(Text text)
    {
        for (var t = text.Transform.Parent; t is not null && t.SceneObject.GetComponent<Canvas>() is null; t = t.Parent)
            if (t.SceneObject.GetComponent<Image>() is { texture: null } face && face.color.A >= 0.9f && face.SceneObject.GetComponent<UiButton>() is not null) return true;
        return false;
    }

    [Theory]
    [InlineData("Scenes/Game", 5)]
    [InlineData("Ui/LevelUi", 1)]
    public void TextOverTheSceneIsRingedToReadAgainstAnySky(string template, int texts)
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var root = ResourceStore.Current.LoadTemplate(template)!;
        var camera = new Camera();
        int checkedTexts = 0;
        foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (OnOpaqueFace(text)) continue;
            checkedTexts++;
            string name = text.SceneObject.Path;
            Assert.True(text.outlineWidth >= 3f, $"{name}: ring of {text.outlineWidth}");
            Assert.Equal(1f, text.outlineColor.A);
            Assert.True(Wcag.Contrast(text.color, text.outlineColor) >= 4.5, $"{name}: text against its ring {Wcag.Contrast(text.color, text.outlineColor):0.0}:1");
            for (int i = 0; i <= 10; i++)
            {
                var sky = Color.Lerp(camera.skyTopColor, camera.skyBottomColor, i / 10f);
                Assert.True(Wcag.Contrast(text.outlineColor, sky) >= 4.5, $"{name}: ring against the sky {sky} {Wcag.Contrast(text.outlineColor, sky):0.0}:1");
            }
        }
        Assert.True(checkedTexts >= texts, $"{checkedTexts} texts over the scene in {template}");
    }

    private static Color Over(Color below, Color layer) => new(
        below.R + (layer.R - below.R) * layer.A, below.G + (layer.G - below.G) * layer.A, below.B + (layer.B - below.B) * layer.A, 1f);

    /// <summary>
    /// The colours the stack of images under <paramref name="text"/> can show: each sky colour, with every
    /// earlier image whose rect holds the text's centre laid over it. An image of the game's frosted
    /// capture shows its tint times whatever the game shows, so anything from black to its tint.
    /// </summary>
    private static List<Color> Backing(Text text, Graphic[] drawOrder, Camera camera, out int layers)
    {
        var centre = text.RectTransform.ScreenRect.Center;
        var below = new List<Color>();
        for (int i = 0; i <= 10; i++) below.Add(Color.Lerp(camera.skyTopColor, camera.skyBottomColor, i / 10f));
        layers = 0;
        foreach (var graphic in drawOrder)
        {
            if (graphic == text) break;
            if (graphic is not Image image || !image.RectTransform.ScreenRect.Contains(centre)) continue;
            layers++;
            if (image.sampleScreen) below = [image.color with { A = 1f }, Color.Black];
            else for (int i = 0; i < below.Count; i++) below[i] = Over(below[i], image.color);
        }
        return below;
    }

    [Theory]
    [InlineData("Scenes/Game", 5)]
    [InlineData("Ui/LevelUi", 2)]
    public void TextOnAPaneOrAButtonReadsAgainstItOverAnySky(string template, int texts)
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var root = ResourceStore.Current.LoadTemplate(template)!;
        var camera = new Camera();
        var drawOrder = root.GetComponentsInChildren<Graphic>(includeInactive: true);
        int checkedTexts = 0;
        foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
        {
            var backing = Backing(text, drawOrder, camera, out int layers);
            if (layers == 0) continue;
            checkedTexts++;
            foreach (var colour in backing)
                Assert.True(Wcag.Contrast(text.color, colour) >= 4.5, $"{text.SceneObject.Path}: text against its pane {colour} {Wcag.Contrast(text.color, colour):0.0}:1");
        }
        Assert.True(checkedTexts >= texts, $"{checkedTexts} texts on panes or buttons in {template}");
    }
}
