using System.Globalization;
using System.Text;
using Ragdrag.Platform.Input;

namespace Ragdrag.Editor;

/// <summary>
/// Writes the pointer of a test-play as an input script: frame 1 is the frame the played level
/// started in, so the script replays the same drags on a fresh run of the level (the solution format).
/// </summary>
internal sealed class TestPlayRecorder
{
    private readonly StringBuilder script = new();
    private Vector2 last;
    private int frame;

    public bool HasEvents => script.Length > 0;

    public string Script => script.ToString();

    public void Begin()
    {
        script.Clear();
        frame = 0;
    }

    /// <summary>Called once in each played frame, after the frame's input was polled.</summary>
    public void Record(InputState input)
    {
        frame++;
        var at = input.PointerPosition;
        if (input.WasPointerPressed) Append("press", at);
        else if (input.IsPointerHeld && at != last) Append("move", at);
        if (input.WasPointerReleased) Append("release", at);
        last = at;
    }

    private void Append(string kind, Vector2 at) => script.Append(CultureInfo.InvariantCulture, $"{frame} {kind} {at.X:R} {at.Y:R}\n");
}
