/*
 * Checks where text layout puts its glyph boxes on the screen, and that repeating the layout does
 * not allocate. Both tests use a made-up font with the same box for each glyph it has, so expected
 * positions can be worked out by hand. The first test lays out a single label and compares the
 * lower left corners; the second collects the labels through the canvas again and again and reuses
 * the same lists.
 */
using Ragdrag.Platform.Diagnostics;
using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.UI;

namespace Ragdrag.Platform.Tests.UI;

public class TextLayoutTests
{
    // A 200x100 label at the centre of a 540x960 screen (scale 0.5): x 220..320, y 455..505 on screen.
    // fontSize 40 gives 20 px glyphs: advance 10, box x 1..9, y 0..14; a line is 24 px with the baseline 19 below its top.
    [Theory]
    [InlineData("AB", TextAlignment.UpperLeft, "221,486 231,486")]
    [InlineData("AB", TextAlignment.MiddleCenter, "261,473 271,473")]
    [InlineData("AB", TextAlignment.LowerRight, "301,460 311,460")]
    [InlineData("A\nB", TextAlignment.UpperLeft, "221,486 221,462")]
    [InlineData("A\nB", TextAlignment.MiddleLeft, "221,485 221,461")]
    [InlineData("A B", TextAlignment.UpperLeft, "221,486 241,486")]
    [InlineData("A\tB", TextAlignment.UpperLeft, "221,486 241,486")]
    [InlineData("A\u00e9B", TextAlignment.UpperLeft, "221,486 231,486 241,486")]
    [InlineData("", TextAlignment.UpperLeft, "")]
    public void Glyphs_land_where_the_alignment_puts_the_lines(string text, TextAlignment alignment, string expectedCorners)
    {
        using var host = UiTestScene.Host();
        var canvas = UiTestScene.Canvas(host.Engine.Scene);
        var obj = new SceneObject("Label");
        obj.Transform.SetParent(canvas.Transform, false);
        var label = obj.AddComponent<Text>();
        label.RectTransform.sizeDelta = new Vector2(200, 100);
        var font = new FixedFont();
        label.font = font;
        label.fontSize = 40;
        label.text = text;
        label.alignment = alignment;

        var quads = new List<GlyphQuad>();
        // For "AB" in the middle the line is 20 wide and 24 high around (270, 480): it starts at x
        // 260 and its top is at 492, so the first box is at 260 + 1 and 492 - 19, which is
        // 261,473. A space or a tab moves on by 10 without a box, and the missing é is drawn as
        // "■". Empty text returns size 0 and no boxes.
        int pixelSize = TextLayout.Layout(label, quads);

        Assert.Equal(text.Length == 0 ? 0 : 20, pixelSize);
        Assert.Equal(expectedCorners, string.Join(" ", quads.Select(q => $"{q.Min.X},{q.Min.Y}")));
        Assert.All(quads, q => Assert.Equal(new Vector2(8, 14), q.Max - q.Min));
        // The font must be asked for glyphs at the scaled pixel size, 20, and not at the label's
        // own 40.
        if (text.Length > 0) Assert.Contains(20, font.RequestedSizes);
    }

    [Fact]
    public void Laying_out_labels_and_walking_canvases_allocates_nothing_after_warm_up()
    {
        using var host = UiTestScene.Host();
        var canvas = UiTestScene.Canvas(host.Engine.Scene);
        // Recording is off because the growing list of sizes would itself allocate during the
        // measured walks.
        var font = new FixedFont { RecordRequests = false };
        for (int i = 0; i < 3; i++)
        {
            var obj = new SceneObject("Label" + i);
            obj.Transform.SetParent(canvas.Transform, false);
            var label = obj.AddComponent<Text>();
            label.font = font;
            label.text = "Level 12\nBreak him!";
            // The values 0, 4 and 8 give each label a different alignment.
            label.alignment = (TextAlignment)(i * 4);
        }
        var canvases = new List<Canvas>();
        var graphics = new List<Graphic>();
        var quads = new List<GlyphQuad>();
        void Walk()
        {
            Canvas.CollectRootCanvases(host.Engine.Scene, canvases);
            // Clearing keeps a list's capacity, so after the first walk has grown the lists, later
            // ones can fill them without allocating.
            graphics.Clear();
            canvases[0].CollectGraphics(graphics);
            quads.Clear();
            foreach (var g in graphics) TextLayout.Layout((Text)g, quads);
        }
        Walk();

        Assert.InRange(Allocations.AllocatingSamples(() =>
        {
            for (int i = 0; i < 100; i++) Walk();
        }), 0, Allocations.NoiseSamples);
        // Only the last walk is left in the list. Each label gives 16 boxes: 7 for "Level 12" and
        // 9 for "Break him!", with none for the spaces; the digits and "!" are missing from the
        // font and count as "■".
        Assert.Equal(3 * 16, quads.Count);
    }

    /// <summary>Every letter and "■" has the same box; other characters are missing.</summary>
    private sealed class FixedFont() : Font("Fixed")
    {
        public List<int> RequestedSizes { get; } = new();
        public bool RecordRequests { get; init; } = true;

        public override int LineHeight => 12;
        public override int GetAscent(int size) => 10;
        public override Texture Texture { get; } = new("Glyphs", 64, 64);
        public override Material Material { get; } = new(Material.TextShader, Color.White);

        public override bool GetCharacterInfo(char ch, out CharacterInfo info, int size, FontStyle style = FontStyle.Normal)
        {
            // A missing character returns false with all metrics zero; a space returns true with
            // an advance but an empty box.
            info = default;
            if (ch == ' ')
            {
                info.advance = size / 2;
                return true;
            }
            if (!char.IsAsciiLetter(ch) && ch != '\u25A0') return false;
            info.advance = size / 2;
            info.minX = 1;
            info.maxX = size / 2 - 1;
            // At size 20 the box runs from x 1 to 9 and from y 0 to 14, the 8 by 14 that the first
            // test expects; minY keeps its default 0.
            info.maxY = (int)(size * 0.7f);
            info.uvTopLeft = new Vector2(ch / 256f, 1);
            return true;
        }

        public override void RequestCharactersInTexture(string characters, int size, FontStyle style = FontStyle.Normal) {
            if (RecordRequests) RequestedSizes.Add(size);
        }
    }
}
