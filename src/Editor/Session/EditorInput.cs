namespace Ragdrag.Editor;

/// <summary>Turns the pointer and keys of a frame into editor actions (the editor's screen).</summary>
public abstract class EditorInput
{
    /// <summary>Called once per edit-mode frame, after the frame's input was polled.</summary>
    public abstract void Update(LevelEditor editor);

    /// <summary>True when the player asked to stop a test-play in this frame (besides Esc).</summary>
    public abstract bool StopPressed(LevelEditor editor);

    /// <summary>Removes the screen (the editor closes).</summary>
    public abstract void Close();
}
