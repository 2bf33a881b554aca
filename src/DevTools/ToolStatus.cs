namespace Ragdrag.DevTools;

/// <summary>
/// The one message the development tools show on screen: an error that stays until it is mended
/// (a template that did not reload), or a note that fades after a few seconds of wall-clock time, so
/// it fades while the game is paused too (a saved file). A note never covers an error: it shows only
/// once the error is cleared. Main thread only.
/// </summary>
public sealed class ToolStatus(TimeProvider? clock = null)
{
    private readonly TimeProvider clock = clock ?? TimeProvider.System;
    private long shownUntil;

    /// <summary>The message to show now, or null when there is none.</summary>
    public string? Current => Message is not null && (IsError || clock.GetTimestamp() < shownUntil) ? Message : null;

    /// <summary>The last message, shown or faded.</summary>
    public string? Message { get; private set; }

    public bool IsError { get; private set; }

    /// <summary>Shows <paramref name="message"/> as an error until <see cref="Clear"/> or another error.</summary>
    public void ShowError(string message)
    {
        Message = message;
        IsError = true;
    }

    /// <summary>Shows <paramref name="message"/> for <paramref name="seconds"/>, unless an error stands.</summary>
    public void ShowNote(string message, double seconds = 4)
    {
        if (IsError) return;
        Message = message;
        shownUntil = clock.GetTimestamp() + (long)(seconds * clock.TimestampFrequency);
    }

    public void Clear()
    {
        Message = null;
        IsError = false;
    }
}
