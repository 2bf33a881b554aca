using Raylib_cs;

namespace Ragdrag.DevTools;

/// <summary>
/// Frame timings as a small graph in the top-left corner: one column per frame (newest on the
/// right), its sections stacked from the bottom with the pacing wait on top, a line at the 60 Hz
/// budget, the frame that worked longest marked in red, and each section's mean below. The headline
/// gives the newest frame's work and wait apart, since a paced frame always lasts the whole budget.
/// Allocates nothing.
/// </summary>
public sealed class FrameTimingsOverlay(FrameTimings timings, OverlayFont font) : IOverlayRenderer
{
    private const int Left = 8, Top = 160, GraphWidth = 288, GraphHeight = 64, Padding = 6;
    /// <summary>Full height of the graph: two 60 Hz frames.</summary>
    private const float GraphMilliseconds = 2000f / 60f;
    private const float BudgetMilliseconds = 1000f / 60f;

    private static readonly (string Name, RColor Color)[] sections =
    [
        ("input", new RColor(160, 160, 160, 255)),
        ("pointer", new RColor(190, 150, 255, 255)),
        ("step hooks", new RColor(255, 160, 40, 255)),
        ("physics", new RColor(240, 60, 50, 255)),
        ("phys hooks", new RColor(255, 120, 180, 255)),
        ("drawn", new RColor(200, 90, 120, 255)),
        ("start", new RColor(170, 120, 70, 255)),
        ("frame", new RColor(70, 140, 255, 255)),
        ("late", new RColor(60, 220, 230, 255)),
        ("destroy", new RColor(240, 230, 70, 255)),
        ("render", new RColor(90, 220, 90, 255)),
        ("present", new RColor(110, 110, 130, 255)),
        ("wait", new RColor(55, 55, 70, 255)),
    ];

    private readonly TextLine line = new();

    /// <summary>Drawn only while true.</summary>
    public bool IsVisible { get; set; }

    public void Draw(Scene scene, int screenWidth, int screenHeight)
    {
        if (!IsVisible) return;
        float size = font.Size;
        int rowHeight = (int)size + 2;
        int legendRows = (sections.Length + 1) / 2;
        int width = GraphWidth + 2 * Padding;
        int height = Padding + rowHeight + GraphHeight + Padding + legendRows * rowHeight + Padding;
        DrawRectangle(Left, Top, width, height, new RColor(0, 0, 0, 170));

        int slowest = timings.SlowestAge();
        bool any = timings.Count > 0;
        line.Clear().Append("F3 work ");
        line.Append(any ? timings.WorkMilliseconds(0) : 0f, "0.0").Append(", wait ");
        line.Append(any ? timings.Milliseconds(0, FrameSection.Wait) : 0f, "0.0").Append(", slowest ");
        line.Append(slowest >= 0 ? timings.WorkMilliseconds(slowest) : 0f, "0.0").Append(" ms");
        font.Draw(line.Span, Left + Padding, Top + Padding, RColor.White);

        int graphLeft = Left + Padding, graphBottom = Top + Padding + rowHeight + GraphHeight;
        int columns = Math.Min(timings.Count, GraphWidth);
        for (int age = 0; age < columns; age++)
        {
            int x = graphLeft + GraphWidth - 1 - age;
            float stacked = 0f;
            for (int s = 0; s < sections.Length && stacked < GraphMilliseconds; s++)
            {
                float ms = timings.Milliseconds(age, (FrameSection)s);
                int y0 = Pixel(stacked), y1 = Pixel(stacked + ms);
                stacked += ms;
                if (y1 > y0) DrawRectangle(x, graphBottom - y1, 1, y1 - y0, sections[s].Color);
            }
        }
        DrawLine(graphLeft, graphBottom - Pixel(BudgetMilliseconds), graphLeft + GraphWidth, graphBottom - Pixel(BudgetMilliseconds), new RColor(255, 255, 255, 110));
        if (slowest >= 0 && slowest < columns)
        {
            int x = graphLeft + GraphWidth - 1 - slowest;
            int top = graphBottom - GraphHeight;
            DrawLine(x, top, x, graphBottom, new RColor(255, 40, 40, 200));
            DrawTriangle(new(x, top + 6), new(x + 4, top), new(x - 4, top), new RColor(255, 40, 40, 255));
        }

        int legendTop = graphBottom + Padding;
        for (int s = 0; s < sections.Length; s++)
        {
            int x = graphLeft + s / legendRows * (GraphWidth / 2), y = legendTop + s % legendRows * rowHeight;
            DrawRectangle(x, y + 3, 8, (int)size - 5, sections[s].Color);
            line.Clear().Append(sections[s].Name).Append(' ').Append(timings.MeanMilliseconds((FrameSection)s), "0.00");
            font.Draw(line.Span, x + 12, y, new RColor(230, 230, 230, 255));
        }
    }

    private static int Pixel(float milliseconds) => (int)MathF.Round(MathF.Min(milliseconds, GraphMilliseconds) / GraphMilliseconds * GraphHeight);
}
