namespace Ragdrag.Platform.Diagnostics;

/// <summary>
/// The one message the development tools show on screen: an error that stays until it is mended
/// (a template that did not reload), or a note that fades after a while (a saved file). Main thread only.
/// </summary>
public sealed class ToolStatus
{
    private double shownUntil;

    /// <summary>The message, or null when there is nothing to show at <paramref name="now"/> (unscaled seconds).</summary>
    public string? Current(double now) => Message is not null && (IsError || now < shownUntil) ? Message : null;

    public string? Message { get; private set; }

    public bool IsError { get; private set; }

    /// <summary>Shows <paramref name="message"/> as an error until <see cref="Clear"/> or another message.</summary>
    public void ShowError(string message)
    {
        Message = message;
        IsError = true;
    }

    /// <summary>Shows <paramref name="message"/> for <paramref name="seconds"/> after <paramref name="now"/>.</summary>
    public void ShowNote(string message, double now, double seconds = 4)
    {
        Message = message;
        IsError = false;
        shownUntil = now + seconds;
    }

    public void Clear()
    {
        Message = null;
        IsError = false;
    }
}
