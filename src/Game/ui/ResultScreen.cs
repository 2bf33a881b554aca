/// <summary>
/// How a result screen appears. From the first frame of its wait to the last it shows whole: the
/// pane opens from a thin strip to its height and the texts drop into place (an out-quart ease),
/// all at full strength. The wait's end leaves it up; the next level's start hides the root, as it
/// always did, and lets an afterimage of it (a copy made at boot, given the root's look of that
/// moment) fade out over the level's first frames in unscaled time, so one level flows into the
/// next. The root dims the game;
/// the backdrop, a pane across the middle of the screen behind the texts, shows the capture pass's
/// small copy of the camera image, blurred, just where it lies, so the game shows through it
/// frosted (a pane, not the whole screen: under a software rasteriser a textured layer costs by the
/// pixel). Without a capture only the dimming shows. The template's colours, positions and pane scale
/// are put back when the screen is hidden. Allocates nothing per frame.
/// </summary>
public sealed class ResultScreen
{
    /// <summary>Seconds of the pop-in.</summary>
    public const float PopSeconds = 0.35f;

    /// <summary>Unscaled seconds of the fade-out over the next level's first frames.</summary>
    public const float FadeSeconds = 0.3f;

    /// <summary>Canvas units the texts fall from as they pop in.</summary>
    public const float Drop = 90f;

    /// <summary>Share of its height the pane opens from.</summary>
    public const float PaneOpenFrom = 0.3f;

    private readonly SceneObject _root;
    private readonly Image? _backdrop;
    private readonly SceneObject _after;
    private readonly Transform[] _parts, _afterParts;
    private readonly Graphic[] _afterGraphics;
    private readonly Color[] _afterColors;
    private readonly Image? _afterBackdrop;
    private readonly Vector3 _backdropScale;
    private readonly Graphic[] _graphics;
    private readonly Color[] _colors;
    private readonly RectTransform[] _texts;
    private readonly Vector2[] _positions;
    private float _pop = 1f, _fade = 1f, _fadeLeft;

    /// <summary>Reads the template's colours, text positions and pane scale under <paramref name="root"/>.</summary>
    public ResultScreen(SceneObject root, Image? backdrop)
    {
        _root = root;
        _backdrop = backdrop;
        _backdropScale = backdrop?.Transform.LocalScale ?? Vector3.One;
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

        _after = SceneObject.Instantiate(root, root.Transform.Parent);
        _after.Name = root.Name + " (fading)";
        _after.SetActive(false);
        _parts = root.GetComponentsInChildren<Transform>(includeInactive: true);
        _afterParts = _after.GetComponentsInChildren<Transform>(includeInactive: true);
        _afterGraphics = _after.GetComponentsInChildren<Graphic>(includeInactive: true);
        _afterColors = new Color[_afterGraphics.Length];
        int at = backdrop is null ? -1 : Array.IndexOf(_graphics, backdrop);
        _afterBackdrop = at >= 0 ? _afterGraphics[at] as Image : null;
    }

    /// <summary>Show the game through the backdrop; off, the root's flat dimming shows instead.</summary>
    public bool UsesCapture { get; set; } = true;

    /// <summary>How strongly the screen shows now, 0 to 1: 1 over the whole wait, falling only in the afterimage's fade-out.</summary>
    public float Opacity => _root.ActiveSelf ? 1f : _after.ActiveSelf ? _fade : 0f;

    /// <summary>The afterimage that fades out over the next level (inactive otherwise).</summary>
    public SceneObject Afterimage => _after;

    /// <summary>How far the pop-in has come, 0 to 1.</summary>
    public float Pop => _pop;

    /// <summary>True while the afterimage fades out over the next level.</summary>
    public bool IsFadingOut => _fadeLeft > 0f;

    /// <summary>Shows the root for the wait of <see cref="ManualCoroutine.CoWait"/> over <paramref name="seconds"/>, popping in as described, and leaves it up.</summary>
    public Routine CoShow(float seconds)
    {
        EndFade();
        _root.SetActive(true);
        _pop = 0f;
        Apply();
        var wait = ManualCoroutine.CoWait(seconds);
        // The first frame shows the pop's start: the time of a frame counts once it has been seen.
        float elapsed = 0f;
        while (wait.MoveNext())
        {
            ShowCapture();
            float r = 1f - MathF.Min(elapsed / PopSeconds, 1f);
            _pop = 1f - r * r * r * r;
            Apply();
            yield return null;
            elapsed += Time.DeltaTime;
        }
    }

    /// <summary>At a level start: hides the root; a screen that was up leaves its afterimage fading out from now.</summary>
    public void FadeOut()
    {
        bool shown = _root.ActiveSelf;
        if (shown) CopyLookToAfterimage();
        Hide();
        if (!shown) return;
        _after.SetActive(true);
        _fadeLeft = FadeSeconds;
        _fade = 1f;
    }

    /// <summary>Moves the fade-out on by this frame's unscaled time (call once a frame, after the level start); hides the afterimage when it has faded.</summary>
    public void Update()
    {
        if (_fadeLeft <= 0f) return;
        _fadeLeft -= Time.UnscaledDeltaTime;
        if (_fadeLeft <= 0f)
        {
            EndFade();
            return;
        }
        float t = _fadeLeft / FadeSeconds;
        _fade = t * t * (3f - 2f * t);
        for (int i = 0; i < _afterGraphics.Length; i++) _afterGraphics[i].color = _afterColors[i] with { A = _afterColors[i].A * _fade };
        if (_afterBackdrop is not null && _afterBackdrop.Enabled) _afterBackdrop.texture = Capture() ?? _afterBackdrop.texture;
    }

    /// <summary>Hides the root at once and puts the template's look back (a fading afterimage fades on).</summary>
    public void Hide()
    {
        _root.SetActive(false);
        _pop = 1f;
        Apply();
        if (_backdrop is not null) _backdrop.texture = null;
        ShowBackdrop(false);
    }

    private void EndFade()
    {
        _fadeLeft = 0f;
        _fade = 1f;
        _after.SetActive(false);
        if (_afterBackdrop is not null) _afterBackdrop.texture = null;
    }

    /// <summary>The afterimage takes the root's look of this moment: which parts show, where they lie, their colours, texts and images.</summary>
    private void CopyLookToAfterimage()
    {
        for (int i = 1; i < _parts.Length; i++)
        {
            var from = _parts[i];
            var to = _afterParts[i];
            to.SceneObject.SetActive(from.SceneObject.ActiveSelf);
            to.LocalScale = from.LocalScale;
            if (from.SceneObject.GetComponent<RectTransform>() is { } a && to.SceneObject.GetComponent<RectTransform>() is { } b)
            {
                b.anchoredPosition = a.anchoredPosition;
                b.sizeDelta = a.sizeDelta;
            }
        }
        for (int i = 0; i < _graphics.Length; i++)
        {
            var from = _graphics[i];
            var to = _afterGraphics[i];
            to.Enabled = from.Enabled;
            _afterColors[i] = from.color;
            to.color = from.color;
            if (from is Text text) ((Text)to).text = text.text;
            else if (from is Image image) ((Image)to).texture = image.texture;
        }
    }

    private void ShowBackdrop(bool shown)
    {
        if (_backdrop is not null) _backdrop.Enabled = shown;
    }

    private void Apply()
    {
        for (int i = 0; i < _graphics.Length; i++) _graphics[i].color = _colors[i];
        float drop = (1f - _pop) * Drop;
        for (int i = 0; i < _texts.Length; i++) _texts[i].anchoredPosition = _positions[i] + new Vector2(0f, drop);
        if (_backdrop is not null) _backdrop.Transform.LocalScale = _backdropScale with { Y = _backdropScale.Y * (PaneOpenFrom + (1f - PaneOpenFrom) * _pop) };
    }

    /// <summary>Shows this frame's capture in the backdrop, or only the flat dimming when there is none (no capture pass, a headless run).</summary>
    private void ShowCapture()
    {
        if (_backdrop is null) return;
        _backdrop.texture = Capture();
        ShowBackdrop(_backdrop.texture is not null);
    }

    /// <summary>The capture of this frame's camera image (its texture is replaced when the window changes size), or null.</summary>
    private Texture? Capture()
    {
        var globals = RenderPipeline.For(Engine.Current).GlobalTextures;
        for (int i = 0; i < globals.Count && UsesCapture; i++)
            if (globals[i].Key == MyRenderPassFeature.ScreenTextureName)
                return globals[i].Value is RenderTexture { IsReleased: true } ? null : globals[i].Value;
        return null;
    }
}
