namespace Ragdrag.Editor;

/// <summary>What the editor is doing: the level stands still to be edited, or plays as the game plays it.</summary>
public enum EditorMode
{
    /// <summary>The game is paused under the edited level, shown as it is stored.</summary>
    Editing,

    /// <summary>A fresh copy of the edited level plays; the edit state waits untouched.</summary>
    Playing,
}
