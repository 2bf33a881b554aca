using Ragdrag.Platform.Content;

namespace Ragdrag.Game.Tests.Content;

/// <summary>Every text the UI templates lay over the scene carries a ring that reads at 4.5:1 against the text and against every sky colour of the game.</summary>
public class HudContrastTests
{
    /// <summary>WCAG relative luminance of an sRGB colour.</summary>
    private static double Luminance(Color c)
    {
        static double Linear(float v) => v <= 0.04045f ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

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
            Assert.True(Contrast(text.color, text.outlineColor) >= 4.5, $"{name}: text against its ring {Contrast(text.color, text.outlineColor):0.0}:1");
            for (int i = 0; i <= 10; i++)
            {
                var sky = Color.Lerp(camera.skyTopColor, camera.skyBottomColor, i / 10f);
                Assert.True(Contrast(text.outlineColor, sky) >= 4.5, $"{name}: ring against the sky {sky} {Contrast(text.outlineColor, sky):0.0}:1");
            }
        }
        Assert.True(checkedTexts >= texts, $"{checkedTexts} texts over the scene in {template}");
    }
}
