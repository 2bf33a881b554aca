using Ragdrag.Platform.Content;

namespace Ragdrag.Editor;

/// <summary>
/// The level being edited: its template tree and that tree's canonical file text, with every change
/// kept for undo and redo for the whole session. A change is applied to the tree and the tree written
/// again; the text is the truth (undo and redo read a kept text back), so what is saved, played and
/// verified is exactly what the file would hold. Main thread only.
/// </summary>
public sealed class EditedLevel
{
    private readonly List<string> undo = new(), redo = new();

    /// <summary>Reads <paramref name="text"/> as the level named <paramref name="name"/> (its file name without ".json").</summary>
    /// <exception cref="ContentException">The text does not read as a template; the message names the field.</exception>
    public EditedLevel(string text, string name)
    {
        Name = name;
        Root = Read(text);
        Text = Write(Root);
    }

    /// <summary>The level's file name without ".json" ("Level05", "My level 1").</summary>
    public string Name { get; set; }

    /// <summary>The tree as the file holds it; replaced by <see cref="Undo"/>, <see cref="Redo"/> and structural changes.</summary>
    public SceneObject Root { get; private set; }

    /// <summary>The canonical file text of <see cref="Root"/>, ending in a line feed.</summary>
    public string Text { get; private set; }

    /// <summary>Counts every change, undo and redo: views compare it to know when to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>The solution script the level came with (read beside its file), or null; the editor proves it before it counts.</summary>
    public string? KnownSolution { get; set; }

    public bool CanUndo => undo.Count > 0;

    public bool CanRedo => redo.Count > 0;

    /// <summary>
    /// Applies <paramref name="edit"/> to the tree and keeps the result; a change that leaves the file
    /// as it was keeps no undo step. When the tree can no longer be written (or the edit throws a
    /// content error) the tree goes back to the text before and <paramref name="problem"/> says why.
    /// </summary>
    public bool Change(Action<SceneObject> edit, out string problem)
    {
        try
        {
            edit(Root);
            return Keep(Write(Root), out problem);
        }
        catch (ContentException e)
        {
            Root = Read(Text);
            Version++;
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Replaces the whole text (a structural change made on the file's JSON): read, then kept like <see cref="Change"/>.</summary>
    public bool ChangeText(string text, out string problem)
    {
        try
        {
            var tree = Read(text);
            var canonical = Write(tree);
            if (canonical == Text)
            {
                problem = "";
                return true;
            }
            Root = tree;
            return Keep(canonical, out problem);
        }
        catch (ContentException e)
        {
            problem = e.Message;
            return false;
        }
    }

    public bool Undo() => Step(undo, redo);

    public bool Redo() => Step(redo, undo);

    private bool Keep(string text, out string problem)
    {
        problem = "";
        if (text == Text) return true;
        undo.Add(Text);
        redo.Clear();
        Text = text;
        Version++;
        return true;
    }

    private bool Step(List<string> from, List<string> to)
    {
        if (from.Count == 0) return false;
        to.Add(Text);
        Text = from[^1];
        from.RemoveAt(from.Count - 1);
        Root = Read(Text);
        Version++;
        return true;
    }

    private SceneObject Read(string text) => TemplateReader.Read(text, Name + ".json", ResourceStore.Current.LoadTemplate);

    private string Write(SceneObject root) => TemplateWriter.Write(root, Name + ".json", ResourceStore.Current.LoadTemplate);
}
