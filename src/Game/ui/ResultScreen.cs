/// <summary>
/// The motion of a result screen over its wait: everything under the root fades in while the texts
/// drop into place (an out-quart ease), and fades out over the last moments (an in-cubic ease). The
/// root dims the game; the backdrop, a pane across the middle of the screen behind the texts, shows
/// the capture pass's small copy of the camera image just where it lies, so the game shows through
/// it frosted (a pane, not the whole screen: under a software rasteriser a textured layer costs by
/// the pixel). Without a capture only the dimming shows. The colours and positions the template gave are
/// put back when the screen ends or is hidden. Allocates nothing per frame.
/// </summary>
public sealed class ResultScreen
{
    /// <summary>Seconds of the pop-in.</summary>
    public const float PopSeconds = 0.35f;

    /// <summary>Seconds of the fade-out at the end of the wait.</summary>
    public const float FadeSeconds = 0.3f;

    /// <summary>Canvas units the texts fall from as they pop in.</summary>
    public const float Drop = 90f;

    private readonly SceneObject _root;
    private readonly Image? _backdrop;
    private readonly Graphic[] _graphics;
    private readonly Color[] _colors;
    private readonly RectTransform[] _texts;
    private readonly Vector2[] _positions;
    private readonly Action<float> _onPop, _onFade;
    private float _pop = 1f, _fade = 1f;

    /// <summary>Reads the template's colours and text positions under <paramref name="root"/>.</summary>
    public ResultScreen(SceneObject root, Image? backdrop)
    {
        _root = root;
        _backdrop = backdrop;
        _graphics = root.GetComponentsInChildren<Graphic>(includeInactive: true);
        _colors = new Color[_graphics.Length];
        for (int i = 0; i < _graphics.Length; i++) _colors[i] = _graphics[i].color;
        var texts = root.GetComponentsInChildren<Text>(includeInactive: true);
        _texts = new RectTransform[texts.Length];
        _positions = new Vector2[texts.Length];
        for (int i = 0; i < texts.Length; i++)
        {
            _texts[i] = texts[i].RectTransform;
            _positions[i] = _texts[i].anchoredPosition;
        }
        _onPop = p => { _pop = p; Apply(); };
        _onFade = f => { _fade = 1f - f; Apply(); };
    }

    /// <summary>Show the game through the backdrop; off, the root's flat dimming shows instead.</summary>
    public bool UsesCapture { get; set; } = true;

    /// <summary>How much of the screen shows now, 0 to 1.</summary>
    public float Opacity => _pop * _fade;

    /// <summary>Shows the root for the wait of <see cref="ManualCoroutine.CoWait"/> over <paramref name="seconds"/>, moving as described, then hides it.</summary>
    public Routine CoShow(float seconds)
    {
        _root.SetActive(true);
        _pop = 0f;
        _fade = 1f;
        Apply();
        var wait = ManualCoroutine.CoWait(seconds);
        var pop = Tween.CoOutQuart(PopSeconds, _onPop);
        Routine? fade = null;
        float elapsed = 0f;
        while (wait.MoveNext())
        {
            ShowCapture();
            pop.MoveNext();
            elapsed += Time.DeltaTime;
            if (fade is null && elapsed >= seconds - FadeSeconds) fade = Tween.CoInCubic(FadeSeconds, _onFade);
            fade?.MoveNext();
            yield return null;
        }
        Hide();
    }

    /// <summary>Hides the root and puts the template's colours and positions back.</summary>
    public void Hide()
    {
        _root.SetActive(false);
        _pop = 1f;
        _fade = 1f;
        Apply();
        if (_backdrop is not null) _backdrop.texture = null;
        ShowBackdrop(false);
    }

    private void ShowBackdrop(bool shown)
    {
        if (_backdrop is not null) _backdrop.Enabled = shown;
    }

    private void Apply()
    {
        float opacity = _pop * _fade;
        for (int i = 0; i < _graphics.Length; i++) _graphics[i].color = _colors[i] with { A = _colors[i].A * opacity };
        float drop = (1f - _pop) * Drop;
        for (int i = 0; i < _texts.Length; i++) _texts[i].anchoredPosition = _positions[i] + new Vector2(0f, drop);
    }

    /// <summary>The capture of this frame's camera image (its texture is replaced when the window changes size).</summary>
    private void ShowCapture()
    {
        if (_backdrop is null) return;
        var globals = RenderPipeline.For(Engine.Current).GlobalTextures;
        for (int i = 0; i < globals.Count && UsesCapture; i++)
        {
            if (globals[i].Key != MyRenderPassFeature.ScreenTextureName) continue;
            _backdrop.texture = globals[i].Value is RenderTexture { IsReleased: true } ? null : globals[i].Value;
            ShowBackdrop(_backdrop.texture is not null);
            return;
        }
        // No capture this frame (no capture pass, or a headless run): the flat dimming alone.
        _backdrop.texture = null;
        ShowBackdrop(false);
    }
}
