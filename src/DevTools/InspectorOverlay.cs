using Raylib_cs;

namespace Ragdrag.DevTools;

/// <summary>
/// The inspector as a panel across the lower part of the screen: the object tree on the left, kept
/// scrolled to the selection, and the selected object's components and fields on the right, a page
/// at a time. Lines that do not fit are cut. Draws what <see cref="Inspector"/> last refreshed.
/// </summary>
public sealed class InspectorOverlay(Inspector inspector, OverlayFont font) : IOverlayRenderer
{
    private const int Margin = 8, Padding = 6, BottomSpace = 44;
    private const float TextSize = 13f;
    private const string Keys = "F2  Tab/Shift+Tab select, Enter fold, Backspace up, F4 fields, click picks";

    private readonly TextLine line = new();

    /// <summary>Drawn only while true.</summary>
    public bool IsVisible { get; set; }

    public void Draw(Scene scene, int screenWidth, int screenHeight)
    {
        if (!IsVisible) return;
        int rowHeight = (int)TextSize + 3;
        int height = Math.Min(360, screenHeight / 2);
        int top = screenHeight - BottomSpace - height;
        int width = screenWidth - 2 * Margin;
        DrawRectangle(Margin, top, width, height, new RColor(10, 14, 24, 205));
        font.Draw(Keys, Margin + Padding, top + Padding, new RColor(160, 180, 210, 255), 11f);

        int listTop = top + Padding + rowHeight + 2;
        int rows = (top + height - Padding - listTop) / rowHeight;
        int column = (width - 3 * Padding) / 2;
        int treeLeft = Margin + Padding, fieldLeft = treeLeft + column + Padding;
        DrawLine(fieldLeft - Padding / 2, listTop, fieldLeft - Padding / 2, top + height - Padding, new RColor(255, 255, 255, 50));

        var tree = inspector.Tree;
        int selected = inspector.SelectedRow;
        int first = selected < 0 ? 0 : Math.Clamp(selected - rows / 2, 0, Math.Max(tree.Count - rows, 0));
        for (int i = 0; i < rows && first + i < tree.Count; i++)
        {
            int y = listTop + i * rowHeight;
            bool isSelected = first + i == selected;
            if (isSelected) DrawRectangle(treeLeft - 2, y - 1, column + 4, rowHeight, new RColor(60, 110, 200, 200));
            Inspector.Format(tree[first + i], line);
            DrawCut(treeLeft, y, column, isSelected ? RColor.White : new RColor(215, 220, 230, 255));
        }

        var fields = inspector.Fields;
        if (fields.Count == 0)
        {
            font.Draw("Click an object, or Tab to one", fieldLeft, listTop, new RColor(160, 170, 190, 255), TextSize);
            return;
        }
        int pages = (fields.Count + rows - 1) / rows;
        int page = inspector.FieldPage % pages;
        int start = page * rows;
        for (int i = 0; i < rows && start + i < fields.Count; i++)
        {
            var row = fields[start + i];
            Inspector.Format(row, line);
            bool heading = row.Field is null && row.Part == Inspector.TransformPart.None;
            DrawCut(fieldLeft, listTop + i * rowHeight, column, heading ? new RColor(255, 210, 90, 255) : new RColor(225, 230, 240, 255));
        }
        if (pages > 1)
        {
            line.Clear().Append(page + 1).Append('/').Append(pages);
            font.Draw(line.Span, Margin + width - Padding - font.Measure(line.Span, 11f), top + Padding, new RColor(160, 180, 210, 255), 11f);
        }
    }

    /// <summary>Draws <see cref="line"/>, cut to <paramref name="width"/> pixels.</summary>
    private void DrawCut(int x, int y, int width, RColor color)
    {
        var text = line.Span;
        // Most lines fit; measuring them once keeps the cut cheap.
        while (text.Length > 1 && font.Measure(text, TextSize) > width) text = text[..(text.Length * 9 / 10)];
        font.Draw(text, x, y, color, TextSize);
    }
}
