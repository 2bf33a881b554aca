namespace Ragdrag.Platform.Input;

/// <summary>Writes the pointer and keys of the frame into the input state (a window backend or a script).</summary>
public interface IInputSource
{
    /// <summary>Called once per frame at the start of the input phase, after the one-frame flags were dropped.</summary>
    void Poll(InputState state);
}
