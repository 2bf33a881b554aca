/*
 * Builds the editor's widgets once, on the first call that finds no root, and then keeps them in
 * step with the LevelEditor passed in each frame. In edit mode Update applies a mode change, reads
 * keys and pointer, and only then redraws, so what the input changed shows in the same frame.
 * During a test-play StopPressed does a smaller round: mode, message and the stop button.
 * Redrawing is driven by version numbers: the shown values remember what was last drawn, and
 * setting shownState to -1 forces the next Refresh. Buttons hold no logic of their own; they call
 * the editor, whose state then comes back through Refresh.
 */
using System.Globalization;
using Ragdrag.Platform.Input;
using Ragdrag.Platform.UI;

namespace Ragdrag.Editor;

/// <summary>
/// The editor's screen on the game's canvas: the tool bar at the top, the palette at the bottom,
/// the selection's (or the level's) fields at the right, the handles on the selection and a grid
/// on the play plane. It reads the pointer and keys itself (a paused game delivers no pointer
/// events); texts are rebuilt only when the editor's state changes, so an idle frame allocates nothing.
/// </summary>
public sealed partial class EditorScreen : EditorInput
{
    private const int SortingOrder = 900;
    private const float Gap = 4f, Row = 40f, TileHeight = 34f, FieldRow = 26f, PanelWidth = 260f;

    private readonly List<EditorWidget> tools = new();
    private readonly List<EditorWidget> tiles = new();
    private readonly List<EditorWidget> fieldRows = new();
    /// <summary>
    /// Holds the whole list for the shown object, not just one page; row i shows the entry at
    /// fieldPage * fieldRows.Count + i.
    /// </summary>
    private List<EditableField> fields = new();
    private SceneObject? root;
    private EditorWidget stop = null!, message = null!, status = null!, title = null!, ghost = null!;
    private EditorWidget moveHandle = null!, rotateHandle = null!, scaleHandle = null!;
    private EditorWidget record = null!, levelButton = null!;
    private EditorGrid? grid;
    private LevelEditor editor = null!;
    /// <summary>
    /// What the widgets last displayed. For shownDone, -1 also stands for no Verify at all.
    /// </summary>
    private int shownState = -1, shownLevel = -1, shownDone = -1, fieldPage;
    /// <summary>
    /// Matches neither mode, so the first frame always runs ShowMode and sets what is visible.
    /// </summary>
    private EditorMode shownMode = (EditorMode)(-1);
    private bool showsLevelFields;

    /// <summary>The buttons of the tool bar by their text, for scripted input and tests.</summary>
    internal EditorWidget? Tool(string text) => tools.Find(t => t.Label.text == text);

    internal IReadOnlyList<EditorWidget> Tiles => tiles;

    /// <summary>The button that ends a test-play.</summary>
    internal EditorWidget StopButton => stop;

    internal IReadOnlyList<EditorWidget> FieldRows => fieldRows;

    /// <summary>The fields shown in the panel, in row order.</summary>
    public IReadOnlyList<EditableField> Fields => fields;

    /// <summary>
    /// The order matters: ShowMode hides the field rows and resets shownState, so it must come
    /// before Refresh, which brings them back. Refresh follows the input so that edits made by it
    /// are drawn at once.
    /// </summary>
    public override void Update(LevelEditor editor)
    {
        this.editor = editor;
        if (root is null) Build();
        if (editor.Mode != shownMode) ShowMode();
        UpdateKeys();
        UpdatePointer();
        Refresh();
        PlaceHandles();
    }

    /// <summary>
    /// May be the first call on the screen, so it builds too. Refresh is not run here, which is why
    /// the message is written directly. The stop button is hidden while editing and a hidden widget
    /// contains no point, so a release then gives false.
    /// </summary>
    public override bool StopPressed(LevelEditor editor)
    {
        this.editor = editor;
        if (root is null) Build();
        if (editor.Mode != shownMode) ShowMode();
        var input = Engine.Current.Input;
        if (editor.Mode == EditorMode.Playing) RefreshMessage();
        return input.WasPointerReleased && stop.Contains(input.PointerPosition);
    }

    public override void Close()
    {
        if (root is not null) SceneObject.Destroy(root);
        // The grid is created without being handed the root, so it is removed by a call of its
        // own.
        grid?.Destroy();
        root = null;
    }

    /// <summary>
    /// Lays everything out in pixels from the bottom-left corner, using the screen size read here
    /// once. Later positions build on earlier ones: the status line hangs below the tool rows, the
    /// message sits above the palette, and the field rows fill what is left between them.
    /// </summary>
    private void Build()
    {
        root = new SceneObject("EditorScreen");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        Engine.Current.Scene.AddRoot(root);
        var t = root.Transform;
        var screen = Engine.Current.Screen;
        float w = screen.Width, h = screen.Height;

        // Texts and actions are paired by position, and Rec and Level are fetched below as
        // tools[1] and tools[6]; inserting or moving a button means changing those indexes too.
        string[] first = ["▶ Play", "● Rec", "Verify", "Undo", "Redo", "Save", "Level"];
        Action[] firstActions = [() => editor.TestPlay(), () => editor.ToggleRecord(), () => editor.StartVerify(), () => editor.Undo(), () => editor.Redo(), () => editor.Save(), ToggleLevelFields];
        // The last button's text and action depend on the same test of Closed, so the two must be
        // changed together.
        string[] second = ["Copy", "Delete", "Keep drag", "Export", "Import", editor.Closed is null ? "Content" : "Exit"];
        Action[] secondActions = [() => editor.DuplicateSelected(), () => editor.DeleteSelected(), () => editor.UseVerifiedSolution(), ExportLevel, ImportLevel,
            editor.Closed is null ? () => editor.SaveToContent() : editor.Close];
        AddRow(t, first, firstActions, h - Row - Gap, w);
        AddRow(t, second, secondActions, h - 2 * (Row + Gap), w);
        record = tools[1];
        levelButton = tools[6];
        if (!HasLastTool) tools[^1].Show(false);

        status = EditorWidget.Create(t, "Status", EditorWidget.Panel, 15, TextAlignment.MiddleLeft);
        status.Place(Gap, h - 2 * (Row + Gap) - 30f, w - 2 * Gap, 26f);
        int perRow = 6;
        // Six tiles and seven gaps fill the width: at 540 pixels, (540 - 28) / 6 gives about 85.3
        // per tile.
        float tileWidth = (w - Gap * (perRow + 1)) / perRow;
        for (int i = 0; i < editor.Palette.Count; i++)
        {
            var entry = editor.Palette[i];
            var tile = EditorWidget.Create(t, "Tile " + entry.Label, EditorWidget.ButtonColor, 13);
            int row = i / perRow, column = i % perRow;
            // Rounds up, so a partly filled row counts: 14 entries give (14 + 5) / 6 = 3 rows.
            int rows = (editor.Palette.Count + perRow - 1) / perRow;
            // y grows upwards, so the row number is flipped to put the first entries on top. With
            // 3 rows, entry 0 gets y = 4 + 2 * 38 = 80 and entry 13 gets y = 4.
            tile.Place(Gap + column * (tileWidth + Gap), Gap + (rows - 1 - row) * (TileHeight + Gap), tileWidth, TileHeight);
            tile.Label.text = entry.Label;
            tiles.Add(tile);
        }
        // Tile 0 lies in the top row, so its upper edge is the top of the whole palette.
        float paletteTop = tiles.Count == 0 ? 0f : tiles[0].Rect.anchoredPosition.Y + TileHeight;
        message = EditorWidget.Create(t, "Message", EditorWidget.Panel, 15, TextAlignment.MiddleLeft);
        message.Place(Gap, paletteTop + Gap, w - 2 * Gap, 44f);
        title = EditorWidget.Create(t, "FieldsTitle", EditorWidget.Active, 15, TextAlignment.MiddleLeft);
        float fieldsTop = status.Rect.anchoredPosition.Y - Gap;
        title.Place(w - PanelWidth - Gap, fieldsTop - FieldRow, PanelWidth, FieldRow);
        // The 52 covers the 44-pixel message and a gap on either side. The cast drops a row that
        // fits only partly: with fieldsTop 838 and paletteTop 76, (838 - 26 - 128) / 28 = 24.4
        // gives 24 rows.
        int fieldCount = (int)((fieldsTop - FieldRow - (paletteTop + 52f)) / (FieldRow + 2f));
        for (int i = 0; i < fieldCount; i++)
        {
            var row = EditorWidget.Create(t, "Field", EditorWidget.Panel, 13, TextAlignment.MiddleLeft);
            row.Place(w - PanelWidth - Gap, fieldsTop - FieldRow - (i + 1) * (FieldRow + 2f), PanelWidth, FieldRow);
            fieldRows.Add(row);
        }
        stop = EditorWidget.Create(t, "Stop", EditorWidget.Active, 18);
        // At the bottom: the game's own buttons sit at the top in play.
        stop.Place(Gap, Gap, 120f, Row);
        stop.Label.text = "■ Edit";
        ghost = EditorWidget.Create(t, "Ghost", EditorWidget.Active, 14);
        ghost.Show(false);
        moveHandle = Handle(t, "MoveHandle", 22f, new Color(1f, 0.85f, 0.2f, 0.95f), "✥");
        rotateHandle = Handle(t, "RotateHandle", 22f, new Color(0.35f, 0.8f, 1f, 0.95f), "⟳");
        scaleHandle = Handle(t, "ScaleHandle", 18f, new Color(0.5f, 1f, 0.5f, 0.95f), "⤡");
        grid = new EditorGrid();
    }

    /// <summary>The last tool: Exit for an editor opened in a running game, Content in a development build.</summary>
    private bool HasLastTool => editor.Closed is not null || editor.Place.ContentRoot is not null;

    /// <summary>
    /// Shares the width among the buttons with a gap before, between and after them. Buttons are
    /// appended to tools, so the order of the calls decides their indexes.
    /// </summary>
    private void AddRow(Transform parent, string[] texts, Action[] actions, float y, float width)
    {
        float buttonWidth = (width - Gap * (texts.Length + 1)) / texts.Length;
        for (int i = 0; i < texts.Length; i++)
        {
            var b = EditorWidget.Create(parent, "Tool " + texts[i], EditorWidget.ButtonColor, 15);
            b.Place(Gap + i * (buttonWidth + Gap), y, buttonWidth, Row);
            b.Label.text = texts[i];
            b.Pressed = actions[i];
            tools.Add(b);
        }
    }

    /// <summary>
    /// A corner radius of half the size makes the square a disc. No position is set here, and the
    /// handle starts hidden.
    /// </summary>
    private static EditorWidget Handle(Transform parent, string name, float size, Color color, string text)
    {
        var handle = EditorWidget.Create(parent, name, color, 14);
        handle.Background.cornerRadius = size / 2f;
        handle.Rect.sizeDelta = new Vector2(size, size);
        handle.Label.text = text;
        handle.Label.color = new Color(0.1f, 0.1f, 0.15f, 1f);
        handle.Show(false);
        return handle;
    }

    /// <summary>
    /// Title, field rows and handles are hidden in both modes; in edit mode the forced Refresh
    /// shows the title and rows again if there is something to list. The message is left alone, so
    /// it stays visible in both modes.
    /// </summary>
    private void ShowMode()
    {
        shownMode = editor.Mode;
        bool editing = editor.Mode == EditorMode.Editing;
        foreach (var tool in tools) tool.Show(editing && (tool != tools[^1] || HasLastTool));
        foreach (var tile in tiles) tile.Show(editing);
        foreach (var row in fieldRows) row.Show(false);
        title.Show(false);
        status.Show(editing);
        stop.Show(!editing);
        grid?.Show(editing);
        moveHandle.Show(false);
        rotateHandle.Show(false);
        scaleHandle.Show(false);
        shownState = -1;
    }

    private void ToggleLevelFields()
    {
        showsLevelFields = !showsLevelFields;
        if (showsLevelFields) editor.Select(null);
        fieldPage = 0;
        // Needed because the editor's version may not move: turning the panel off calls nothing on
        // the editor, and Select(null) returns early when nothing is selected.
        shownState = -1;
    }

    private void ExportLevel()
    {
        var file = Path.Combine(editor.Place.Store.Folder, "Exported", editor.Level.Name + LevelStore.ExportExtension);
        editor.Export(file);
    }

    /// <summary>Imports the newest shared file put into My levels/Import.</summary>
    private void ImportLevel()
    {
        var folder = Path.Combine(editor.Place.Store.Folder, "Import");
        // A missing folder is treated like an empty one, so both lead to the hint below.
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + LevelStore.ExportExtension) : [];
        if (files.Length == 0)
        {
            editor.Say($"Put a shared level file ({LevelStore.ExportExtension}) into {folder} to import it", isError: true);
            return;
        }
        // Comparing b with a sorts the newest write time first, which makes files[0] the one to
        // import.
        Array.Sort(files, (a, b) => File.GetLastWriteTimeUtc(b).CompareTo(File.GetLastWriteTimeUtc(a)));
        editor.Import(files[0]);
    }

    private void Refresh()
    {
        var verify = editor.Verify;
        int done = verify?.Done ?? -1;
        if (editor.StateVersion == shownState && editor.Level.Version == shownLevel && done == shownDone) return;
        // Must be worked out before the shown values are overwritten. When only Verify's count
        // moves, say from 40 to 41, the texts are redrawn but the field list is not rebuilt.
        bool levelChanged = editor.Level.Version != shownLevel || editor.StateVersion != shownState;
        shownState = editor.StateVersion;
        shownLevel = editor.Level.Version;
        shownDone = done;
        RefreshMessage();
        status.Label.text = StatusText();
        record.Background.color = editor.IsRecording ? EditorWidget.Active : EditorWidget.ButtonColor;
        levelButton.Background.color = showsLevelFields ? EditorWidget.Active : EditorWidget.ButtonColor;
        if (levelChanged) RefreshFields();
    }

    private void RefreshMessage()
    {
        message.Label.text = editor.Message.Length == 0 ? "Drag a piece from the palette onto the level" : Wrapped(editor.Message, MessageLineCharacters);
        message.Label.color = editor.MessageIsError ? EditorWidget.ErrorInk : EditorWidget.Ink;
    }

    /// <summary>Characters of the message font that fit on one line of a 540-pixel screen.</summary>
    private const int MessageLineCharacters = 66;

    /// <summary><paramref name="text"/> broken at spaces into lines of at most <paramref name="width"/> characters (a longer word stays whole).</summary>
    internal static string Wrapped(string text, int width)
    {
        var lines = new System.Text.StringBuilder(text.Length + 4);
        foreach (var line in text.Split('\n'))
        {
            // Keeps the text's own line breaks. Nothing has been written yet at an empty first
            // line, so leading empty lines are dropped.
            if (lines.Length > 0) lines.Append('\n');
            int length = 0;
            foreach (var word in line.Split(' '))
            {
                // The 1 is the space before the word. With width 10, "drag a piece" reaches length
                // 6 after "a"; 6 + 1 + 5 is over 10, so "piece" starts a new line. Testing length
                // first stops an overlong word from leaving an empty line before it.
                if (length > 0 && length + 1 + word.Length > width)
                {
                    lines.Append('\n');
                    length = 0;
                }
                else if (length > 0)
                {
                    lines.Append(' ');
                    length++;
                }
                lines.Append(word);
                length += word.Length;
            }
        }
        return lines.ToString();
    }

    private string StatusText()
    {
        // The first match wins: a proven solution outranks a running replay, which outranks a
        // missing or unproven one.
        string solution = editor.IsPublishable ? "solution clears it ✓" : editor.IsProving ? "proving the solution…" : editor.Solution is null ? "no solution" : "solution not proven";
        // ClearRate is a fraction: 50 of 200 drags at 0.25 reads "verify 50/200, clears 25%…", the
        // dots staying until Verify finishes. A result for a different level text is marked as
        // older than the edits.
        string verify = editor.Verify is not { } v ? "not verified"
            : v.Failure is { } f ? "verify failed: " + f
            : string.Format(CultureInfo.InvariantCulture, "verify {0}/{1}, clears {2:0}%{3}{4}", v.Done, v.Drags, 100 * v.ClearRate, v.IsFinished ? "" : "…",
                v.LevelText == editor.Level.Text ? "" : " (before the last edits)");
        return $"{editor.Level.Name} · {verify} · {solution}";
    }

    /// <summary>The fields stand at the side away from the selection, so they never cover it or its handles.</summary>
    private void PlacePanel()
    {
        float w = Engine.Current.Screen.Width;
        // Level settings, or a selection without a screen point, leave the panel at the right.
        bool left = !showsLevelFields && SelectionScreenPoint() is { } at && at.X > w / 2f;
        float x = left ? Gap : w - PanelWidth - Gap;
        title.Rect.anchoredPosition = title.Rect.anchoredPosition with { X = x };
        foreach (var row in fieldRows) row.Rect.anchoredPosition = row.Rect.anchoredPosition with { X = x };
    }

    private void RefreshFields()
    {
        var obj = showsLevelFields ? editor.Level.Root : editor.SelectedObject;
        bool shown = obj is not null && editor.Mode == EditorMode.Editing;
        title.Show(shown);
        PlacePanel();
        fields = shown ? EditableField.Of(obj!) : new List<EditableField>();
        if (!shown)
        {
            foreach (var row in fieldRows) row.Show(false);
            return;
        }
        // Rounds up: 30 fields on 24 rows give (30 + 23) / 24 = 2 pages. The inner Max avoids
        // dividing by zero when no row fits, the outer one keeps a page for an empty list.
        int pages = Math.Max(1, (fields.Count + fieldRows.Count - 1) / Math.Max(1, fieldRows.Count));
        // Wraps a page past the end to the first, and brings the number back in range when the new
        // object has fewer pages.
        fieldPage %= pages;
        title.Label.text = (showsLevelFields ? "Level settings" : editor.Selected!) + (pages > 1 ? $"  ({fieldPage + 1}/{pages} ▸)" : "");
        for (int i = 0; i < fieldRows.Count; i++)
        {
            int index = fieldPage * fieldRows.Count + i;
            var row = fieldRows[i];
            row.Show(index < fields.Count);
            if (index >= fields.Count) continue;
            var field = fields[index];
            // The field being typed into shows the unfinished text with a cursor mark, so a redraw
            // does not put the stored value over it.
            string value = typing == field ? typed + "▏" : field.Show(obj!);
            row.Label.text = $"{field.Label}: {value}";
            row.Background.color = typing == field ? EditorWidget.Active : EditorWidget.Panel;
        }
    }
}
