namespace Orvane;

/// <summary>
/// A hidden tap sequence on a 3 × 3 grid of the screen. It watches every pointer the UI event system
/// processes and never reports a hit, so it takes no input from the rest of the UI. The grid's digits
/// read 1 2 3 on the bottom row, 4 5 6 in the middle and 7 8 9 on top, left to right; each new press
/// inside the screen adds one digit to a sliding window as long as <see cref="password"/>, and
/// <see cref="onMatch"/> is called whenever the window equals it.
/// </summary>
public class HiddenCommand : BaseRaycaster
{
    /// <summary>Stands in for an empty pattern: nine non-digits, which no tap sequence produces.</summary>
    private const string DefaultPassword = "xxxxxxxxx";

    /// <summary>What the window holds before any tap: not a digit, and not the default pattern's character.</summary>
    private const char EmptyTap = '-';

    /// <summary>Reported as the event camera; the scene's main camera when not set.</summary>
    public Camera? camera;

    /// <summary>The pattern of digits "1" to "9"; its length is the length of the tap window.</summary>
    public string password = "";

    /// <summary>Called when the window equals <see cref="password"/>.</summary>
    public Action? onMatch { get; set; }

    private string word = "";

    private bool down;

    /// <summary>The raycaster's event camera: <see cref="camera"/> when set, otherwise the scene's main camera.</summary>
    public Camera? EventCamera => camera is { IsDestroyed: false } ? camera : Camera.Main;

    protected override void OnEnable() => Prepare();

    /// <summary>Watches the pointer and reports no hit.</summary>
    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
        => WatchPointer(eventData.IsPressed && eventData.EligibleForClick, eventData.Position);

    /// <summary>Empty pattern → the inert default; a window of the pattern's length, filled with non-digits.</summary>
    private void Prepare()
    {
        if (string.IsNullOrEmpty(password)) password = DefaultPassword;
        if (word.Length != password.Length) word = new string(EmptyTap, password.Length);
    }

    /// <summary>
    /// One look at a pointer: <paramref name="pressed"/> is its press state (pressed and still eligible
    /// for a click), <paramref name="position"/> its pixels from the bottom-left corner.
    /// </summary>
    private void WatchPointer(bool pressed, Vector2 position)
    {
        if (!down && pressed) AddTap(position);
        down = pressed;
    }

    private void AddTap(Vector2 position)
    {
        Prepare();
        int width = Screen.Width, height = Screen.Height;
        if (width <= 0 || height <= 0) return;
        float col = MathF.Floor(position.X * 3f / width);
        float row = MathF.Floor(position.Y * 3f / height);
        // Written so that NaN falls outside too.
        if (!(col >= 0f && col <= 2f && row >= 0f && row <= 2f)) return;
        char digit = (char)('1' + (int)col + 3 * (int)row);
        word = string.Concat(word.AsSpan(1), new ReadOnlySpan<char>(in digit));
        if (word == password) onMatch?.Invoke();
    }
}
