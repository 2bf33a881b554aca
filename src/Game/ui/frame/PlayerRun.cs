/// <summary>
/// Set by the App for a run that a player plays by hand: the game then opens on its title, greets
/// the end of a cycle and, with <see cref="pausesOnFocusLoss"/>, pauses when the window loses the
/// focus. Runs without it (a chosen level, a replayed script, headless runs, tests) keep the level
/// flow frame for frame as it is.
/// </summary>
public sealed class PlayerRun
{
    /// <summary>Pause when the window loses the keyboard focus (off where nobody sits at the window).</summary>
    public bool pausesOnFocusLoss;
}
