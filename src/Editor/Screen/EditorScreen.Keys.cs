/*
 * Routes key presses either to editor commands or to the field being typed. A non-null typing is
 * what marks a field as open: PressField sets it, and Type then gathers characters in typed until
 * Enter passes them to the field's Set or Escape drops them. Changes to the open field or its text
 * set shownState to -1.
 */
using System.Text;
using Ragdrag.Platform.Input;

namespace Ragdrag.Editor;

// Keys in edit mode: the editor's shortcuts, and typing a field's value in place.
public sealed partial class EditorScreen
{
    private readonly StringBuilder typed = new();
    private EditableField? typing;

    private void UpdateKeys()
    {
        var k = Engine.Current.Input;
        bool control = k.GetKey(Key.LeftControl) || k.GetKey(Key.RightControl);
        bool shift = k.GetKey(Key.LeftShift) || k.GetKey(Key.RightShift);
        // An open field takes the whole keyboard, so Backspace shortens the text instead of
        // deleting the selected object, and Escape ends typing without clearing the selection.
        if (typing is not null)
        {
            Type(k, shift);
            return;
        }
        if (control && k.GetKeyDown(Key.Z)) (shift ? (Func<bool>)editor.Redo : editor.Undo)();
        else if (control && k.GetKeyDown(Key.Y)) editor.Redo();
        else if (control && k.GetKeyDown(Key.D)) editor.DuplicateSelected();
        else if (control && k.GetKeyDown(Key.S)) editor.Save();
        else if (k.GetKeyDown(Key.Delete) || k.GetKeyDown(Key.Backspace)) editor.DeleteSelected();
        else if (k.GetKeyDown(LevelEditor.PlayKey)) editor.TestPlay();
        else if (k.GetKeyDown(Key.Escape)) editor.Select(null);
    }

    private void PressField(int index)
    {
        // Rows can outnumber the fields left on the last page, so a press on an empty row does
        // nothing.
        if (index >= fields.Count) return;
        var field = fields[index];
        var obj = showsLevelFields ? editor.Level.Root : editor.SelectedObject;
        if (obj is null) return;
        string path = showsLevelFields ? "" : editor.Selected!;
        // These kinds need no typing: a press applies the value Next gives at once.
        if (field.Kind is FieldKind.Switch or FieldKind.Choice)
        {
            field.Set(editor.Level, path, field.Next(obj), out _);
            shownState = -1;
            return;
        }
        typing = field;
        // Numbers and pairs start empty, so the first key replaces the old value; other kinds
        // continue from the text shown.
        typed.Clear().Append(field.Kind is FieldKind.Number or FieldKind.Pair ? "" : field.Show(obj));
        shownState = -1;
    }

    private void Type(InputState k, bool shift)
    {
        var field = typing!;
        if (k.GetKeyDown(Key.Escape))
        {
            typing = null;
            shownState = -1;
            return;
        }
        if (k.GetKeyDown(Key.Enter))
        {
            // Typing ends before Set runs, so a refused value is reported and its text is not kept
            // open.
            typing = null;
            string path = showsLevelFields ? "" : editor.Selected ?? "";
            if (field.Set(editor.Level, path, typed.ToString(), out var problem)) editor.Say($"{field.Label} set");
            else editor.Say(problem, isError: true);
            shownState = -1;
            return;
        }
        int before = typed.Length;
        if (k.GetKeyDown(Key.Backspace) && typed.Length > 0) typed.Length--;
        for (int i = 0; i < 10; i++) if (k.GetKeyDown(Key.Alpha0 + i)) typed.Append((char)('0' + i));
        if (k.GetKeyDown(Key.Period)) typed.Append('.');
        if (k.GetKeyDown(Key.Minus)) typed.Append('-');
        if (field.Kind is FieldKind.Text or FieldKind.Pair && k.GetKeyDown(Key.Space)) typed.Append(' ');
        if (field.Kind == FieldKind.Text)
        {
            for (int i = 0; i < 26; i++)
                if (k.GetKeyDown(Key.A + i)) typed.Append((char)((shift ? 'A' : 'a') + i));
        }
        // Backspace and a character in the same update can leave the length unchanged, so the key
        // is tested too.
        if (typed.Length != before || k.GetKeyDown(Key.Backspace)) shownState = -1;
    }
}
