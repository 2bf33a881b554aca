/// <summary>
/// The HUD's sound switch under the retry button: a click turns sound off or on, as M does; its icon
/// shows the state (a note, struck through while muted), and a short note beside it says "Sound off"
/// or "Sound on" whenever the state changes while the level is played, by the button, M or the settings.
/// </summary>
public class UiSoundButton : UiButton
{
    public const string OffText = "Sound off";
    public const string OnText = "Sound on";

    /// <summary>Unscaled seconds the note stays.</summary>
    public const float NoteSeconds = 1.2f;

    /// <summary>The mark over the icon, shown while muted.</summary>
    public Text? strike;

    /// <summary>The short note that tells the new state.</summary>
    public Text? note;

    private bool _known, _muted;
    private float _noteLeft;

    /// <summary>Seconds the note has left (0 once it has gone).</summary>
    public float NoteLeft => _noteLeft;

    /// <summary>Runs after every frame hook, M's included, and before the click flag is cleared.</summary>
    protected override void OnLateFrame()
    {
        if (GameFeel.Current is { } feel)
        {
            if (justClicked) feel.ToggleMute();
            bool muted = feel.settings.muted;
            if (_known && muted != _muted) ShowNote(muted ? OffText : OnText);
            if (!_known || muted != _muted)
            {
                _muted = muted;
                _known = true;
                if (strike is not null) strike.Enabled = muted;
            }
        }
        if (_noteLeft > 0f)
        {
            _noteLeft -= Time.UnscaledDeltaTime;
            if (_noteLeft <= 0f) ShowNote("", 0f);
        }
        base.OnLateFrame();
    }

    private void ShowNote(string text, float seconds = NoteSeconds)
    {
        _noteLeft = seconds;
        if (note is not null) note.text = text;
    }
}
