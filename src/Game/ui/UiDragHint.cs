/// <summary>
/// The first level's hint: a hand that presses on the player's ragdoll and drags toward the goal,
/// over and over, until the player's first grab; after that it stays hidden for the rest of the run.
/// It lives in the level HUD and shows only on level 1 of a level with a ragdoll and a goal (or a
/// clear trigger). It
/// follows both on screen as they move. Allocates nothing per frame.
/// </summary>
public class UiDragHint : Behaviour
{
    /// <summary>The hand, anchored at the bottom-left corner of this object's rect; its pivot is the fingertip.</summary>
    public RectTransform hand = null!;

    /// <summary>The ring where the finger presses.</summary>
    public Image? press;

    /// <summary>Seconds of one press, drag and lift.</summary>
    public float cycleSeconds = 1.8f;

    /// <summary>How far toward the goal the drag goes, 0 to 1 (the whole way would cover the goal).</summary>
    public float reach = 0.8f;

    private const float PressShare = 0.18f, DragShare = 0.62f;

    private Transform? _from, _to;
    private Text? _handText;
    private Color _handColor, _pressColor;
    private float _time;
    private bool _shown;

    /// <summary>True while the hint is on screen.</summary>
    public bool IsShown => _shown;

    protected override void OnStart()
    {
        _handText = hand.SceneObject.GetComponent<Text>();
        _handColor = _handText?.color ?? Color.White;
        _pressColor = press?.color ?? Color.White;
        var level = Data.level;
        var ragdolls = level?.player?.ragdolls;
        _from = ragdolls is { Length: > 0 } ? ragdolls[0].hips?.Transform : null;
        _to = level?.SceneObject.GetComponentInChildren<LevelGoal>()?.Transform ?? level?.SceneObject.GetComponentInChildren<PlayerClear>()?.Transform;
        bool seen = GameFeel.Current?.hintDone ?? false;
        Show(Data.user.level == 1 && Data.level is not { IsPlayedInPlace: true } && _from is not null && _to is not null && !seen);
    }

    protected override void OnFrame()
    {
        if (!_shown) return;
        var level = Data.level;
        if (level is null || !level.loop || _from is null || _to is null || _from.IsDestroyed || _to.IsDestroyed)
        {
            Show(false);
            return;
        }
        if (level.player?.hand?.target is not null)
        {
            if (GameFeel.Current is { } feel) feel.hintDone = true;
            Show(false);
            return;
        }
        _time = (_time + Time.UnscaledDeltaTime) % cycleSeconds;
        Place(_time / cycleSeconds);
    }

    private void Place(float phase)
    {
        var camera = Data.game?.mainCamera;
        if (camera is null) return;
        var rect = RectTransform.Of(SceneObject);
        float units = rect.LocalRect.Width;
        float scale = units > 0f ? rect.ScreenRect.Width / units : 1f;
        var a = camera.WorldToScreenPoint(_from!.Position);
        var b = camera.WorldToScreenPoint(_to!.Position);
        var start = new Vector2(a.X, a.Y) / scale;
        var end = Vector2.Lerp(start, new Vector2(b.X, b.Y) / scale, reach);

        float move = Tween.InOutQuint((phase - PressShare) / DragShare);
        hand.anchoredPosition = Vector2.Lerp(start, end, move);
        // In while it presses, out as it lifts at the end of the drag.
        float opacity = phase < PressShare ? phase / PressShare : phase > PressShare + DragShare ? 1f - (phase - PressShare - DragShare) / (1f - PressShare - DragShare) : 1f;
        if (_handText is not null) _handText.color = _handColor with { A = _handColor.A * opacity };
        if (press is not null)
        {
            press.RectTransform.anchoredPosition = start;
            press.color = _pressColor with { A = _pressColor.A * opacity * (1f - move) };
        }
    }

    private void Show(bool shown)
    {
        _shown = shown;
        _time = 0f;
        hand.SceneObject.SetActive(shown);
        press?.SceneObject.SetActive(shown);
        if (shown) Place(0f);
    }
}
