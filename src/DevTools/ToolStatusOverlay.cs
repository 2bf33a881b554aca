using Raylib_cs;

namespace Ragdrag.DevTools;

/// <summary>
/// The development tools' banner across the bottom of the screen: "paused" while the frame loop is
/// paused, and the tools' current message (an error in red, wrapped to the screen's width).
/// Allocates only when the message changes.
/// </summary>
public sealed class ToolStatusOverlay(ToolStatus status, OverlayFont font, Func<bool> isPaused) : IOverlayRenderer
{
    private const int Margin = 8, Padding = 6;
    private const string PausedText = "PAUSED   P resume   N step one frame";

    private readonly List<string> lines = new();
    private string? wrapped;
    private int wrappedWidth;

    public void Draw(Scene scene, int screenWidth, int screenHeight)
    {
        float size = font.Size;
        int rowHeight = (int)size + 3;
        int bottom = screenHeight - Margin;
        var message = status.Current;
        if (message is not null)
        {
            Wrap(message, screenWidth - 2 * (Margin + Padding));
            int height = lines.Count * rowHeight + 2 * Padding;
            var back = status.IsError ? new RColor(120, 10, 10, 215) : new RColor(10, 70, 20, 215);
            DrawRectangle(Margin, bottom - height, screenWidth - 2 * Margin, height, back);
            for (int i = 0; i < lines.Count; i++)
                font.Draw(lines[i], Margin + Padding, bottom - height + Padding + i * rowHeight, RColor.White);
            bottom -= height + 4;
        }
        if (isPaused())
        {
            float width = font.Measure(PausedText) + 2 * Padding;
            DrawRectangle(Margin, bottom - rowHeight - 2 * Padding, (int)width, rowHeight + 2 * Padding, new RColor(0, 0, 0, 190));
            font.Draw(PausedText, Margin + Padding, bottom - rowHeight - Padding, new RColor(255, 220, 60, 255));
        }
    }

    /// <summary>Breaks the message into lines that fit <paramref name="width"/> pixels, at spaces where it can.</summary>
    private void Wrap(string message, int width)
    {
        if (ReferenceEquals(message, wrapped) && width == wrappedWidth) return;
        wrapped = message;
        wrappedWidth = width;
        lines.Clear();
        foreach (var paragraph in message.Split('\n'))
        {
            var rest = paragraph.AsSpan();
            while (rest.Length > 0)
            {
                int fit = rest.Length;
                while (fit > 1 && font.Measure(rest[..fit]) > width)
                {
                    int space = rest[..(fit - 1)].LastIndexOf(' ');
                    fit = space > 0 ? space : fit - 1;
                }
                lines.Add(rest[..fit].ToString());
                rest = rest[fit..].TrimStart(' ');
            }
        }
    }
}
