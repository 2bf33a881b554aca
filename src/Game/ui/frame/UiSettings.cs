/// <summary>
/// The settings: volume (a slider: drag it, or Left and Right), sound, camera shake, slow motion,
/// hit flash, hit stop, full screen, and "Reset progress", which asks twice. Every change applies at once and
/// is written to the settings file.
/// </summary>
public class UiSettings : MenuScreen
{
    /// <summary>One step of Left or Right on the volume.</summary>
    public const float VolumeStep = 0.1f;

    public MenuButton volume = null!;
    public RectTransform volumeFill = null!;
    public MenuButton sound = null!;
    public MenuButton cameraShake = null!;
    public MenuButton slowMotion = null!;
    public MenuButton hitFlash = null!;
    public MenuButton hitStop = null!;
    public MenuButton fullScreen = null!;
    public MenuButton resetProgress = null!;
    public MenuButton back = null!;

    // Used when the scene has no game feel (the settings then last for the run only).
    private readonly FeelSettings _loose = new();

    private FeelSettings Settings(out GameFeel? feel)
    {
        feel = GameFeel.Current;
        return feel?.settings ?? _loose;
    }

    protected override MenuButton? DefaultFocus() => volume;

    protected override void Refresh()
    {
        var s = Settings(out _);
        volume.SetText($"Volume {MathF.Round(s.volume * 100f):0}%");
        volumeFill.anchorMax = new Vector2(Math.Clamp(s.volume, 0f, 1f), 1f);
        sound.SetText(OnOff("Sound", !s.muted));
        cameraShake.SetText(OnOff("Camera shake", s.cameraShake));
        slowMotion.SetText(OnOff("Slow motion", s.slowMotion));
        hitFlash.SetText(OnOff("Hit flash", s.hitFlash));
        hitStop.SetText(OnOff("Hit stop", s.hitStop));
        fullScreen.SetText(OnOff("Full screen", IsFullScreen));
    }

    private static string OnOff(string name, bool on) => name + (on ? ": On" : ": Off");

    // A request not yet carried out by the window counts as done, so the label follows the choice at once.
    private static bool IsFullScreen => Engine.Current.Screen.RequestedFullscreen ?? Engine.Current.Screen.IsFullscreen;

    protected override void Choose(MenuButton button)
    {
        var s = Settings(out var feel);
        if (button == back)
        {
            frame.Back();
            return;
        }
        if (button == resetProgress)
        {
            AskReset();
            return;
        }
        // The slider is set by dragging it or by Left and Right; a tap has already set it where it landed.
        if (button == volume) return;
        if (button == sound) s.muted = !s.muted;
        else if (button == cameraShake) s.cameraShake = !s.cameraShake;
        else if (button == slowMotion) s.slowMotion = !s.slowMotion;
        else if (button == hitFlash) s.hitFlash = !s.hitFlash;
        else if (button == hitStop) s.hitStop = !s.hitStop;
        else if (button == fullScreen)
        {
            s.fullScreen = !IsFullScreen;
            Engine.Current.Screen.RequestedFullscreen = s.fullScreen;
        }
        Apply(s, feel);
    }

    protected override bool Adjust(MenuButton button, int direction)
    {
        if (button != volume) return false;
        var s = Settings(out var feel);
        s.volume = Math.Clamp(Step(s.volume, direction), 0f, 1f);
        Apply(s, feel);
        return true;
    }

    protected override void Hold(MenuButton button, Vector2 pointer)
    {
        if (button != volume) return;
        var rect = volume.background.RectTransform.ScreenRect;
        if (rect.Width <= 0f) return;
        var s = Settings(out var feel);
        float value = MathF.Round(Math.Clamp((pointer.X - rect.X) / rect.Width, 0f, 1f) * 20f) / 20f;
        if (value == s.volume) return;
        s.volume = value;
        Apply(s, feel);
    }

    // Steps land on whole tenths, so a volume of 0.85 goes to 0.9 or 0.8.
    private static float Step(float value, int direction) => MathF.Round((value + direction * VolumeStep) * 10f) / 10f;

    private void Apply(FeelSettings s, GameFeel? feel)
    {
        feel?.ApplyAudio();
        if (feel is not null) s.Save();
        Refresh();
    }

    private void AskReset()
    {
        var ask = frame.question;
        ask.Ask("Reset progress?", "Every level and every star\ngoes back to the start.", "Reset", () =>
            ask.Ask("Are you sure?", "A copy of your progress is kept\nbeside the save file.", "Yes, reset", ProgressReset.ResetAndRestart));
    }
}
