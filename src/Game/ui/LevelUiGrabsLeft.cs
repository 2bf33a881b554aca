using System.Globalization;

/// <summary>
/// The HUD label "Grabs left: 2" under the level number, on levels that limit the grabs of an
/// attempt; hidden (panel and text) elsewhere. Rewrites its text only when the count changes.
/// </summary>
public class LevelUiGrabsLeft : Behaviour
{
    public Text text = null!;

    /// <summary>The panel behind the text.</summary>
    public Image? panel;

    private int _shown = int.MinValue;

    /// <summary>The text for <paramref name="left"/> grabs left; empty for no limit (-1).</summary>
    public static string TextFor(int left) => left < 0 ? "" : string.Format(CultureInfo.InvariantCulture, "Grabs left: {0}", left);

    /// <summary>Shows the count of the level just set up, so its first frame is right.</summary>
    public void StartLevel() => OnLateFrame();

    protected override void OnLateFrame()
    {
        int left = Data.level?.player?.hand?.Grip.GrabsLeft ?? -1;
        if (left == _shown) return;
        _shown = left;
        text.text = TextFor(left);
        if (panel is not null) panel.Enabled = left >= 0;
    }
}
