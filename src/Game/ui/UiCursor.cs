/// <summary>
/// A finger marker on the canvas while the screen is touched: a tap image for the first
/// <see cref="_pointerUpDuration"/> seconds of unscaled time, then a held image that follows the
/// pointer until it is lifted. Without a debug manager it hides itself at boot. It runs on its own
/// frame hook and polls <see cref="Data.input"/>.
/// </summary>
public class UiCursor : Behaviour
{
    [Serialized] private SceneObject _root = null!;
    [Serialized] private Image _pointerUpImage = null!;
    [Serialized] private Image _pointerDownImage = null!;
    [Serialized] private float _pointerUpDuration = 0.2f;
    private ManualCoroutine? _coroutine;
    private RectTransform? _rectTransform;
    private Action<float>? _follow;

    /// <summary>Once, from the UI manager's boot.</summary>
    public void Initialize()
    {
        _rectTransform = RectTransform.Of(SceneObject);
        HideImages();
        if (Data.game?.debug is null) SetRoot(false);
    }

    public void SetRoot(bool active) => _root.SetActive(active);

    public void StartLevel() { }

    protected override void OnFrame()
    {
        if (!_root.ActiveInHierarchy) return;
        _coroutine?.MoveNext();
        var input = Data.input;
        if (input.justPointerDown) _coroutine = new ManualCoroutine(CoCursor());
        if (input.justPointerUp)
        {
            HideImages();
            _coroutine = null;
        }
    }

    private Routine CoCursor()
    {
        _pointerUpImage.SceneObject.SetActive(true);
        _follow ??= _ => FollowPointer();
        yield return Tween.CoLerp(_pointerUpDuration, _follow, realTime: true);
        _pointerUpImage.SceneObject.SetActive(false);
        _pointerDownImage.SceneObject.SetActive(true);
        while (true)
        {
            FollowPointer();
            yield return null;
        }
    }

    private void FollowPointer()
    {
        _rectTransform ??= RectTransform.Of(SceneObject);
        var local = PositionUtil.ScreenPositionToCanvasOverlayLocalPosition(_rectTransform, Engine.Current.Input.PointerPosition);
        _root.Transform.LocalPosition = new Vector3(local.X, local.Y, 0f);
    }

    private void HideImages()
    {
        _pointerUpImage.SceneObject.SetActive(false);
        _pointerDownImage.SceneObject.SetActive(false);
    }
}
