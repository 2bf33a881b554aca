/// <summary>
/// One screen of the game's frame (title, pause, settings, level map, a question): a layer over the
/// game that the player works with the pointer or the keyboard alone. The arrows move the focus to
/// the nearest button that way (coming round at the end), Tab to the next in order, Enter or Space
/// chooses, Esc goes back. Its <see cref="GameFrame"/> shows and hides it and hands it the input of
/// each frame while it is on top.
/// </summary>
public abstract class MenuScreen : Behaviour
{
    // A button further off the axis of a move than along it is not "that way".
    private const float SideWeight = 2f;

    private readonly List<MenuButton> _buttons = new();
    private MenuButton? _pressed;

    /// <summary>The frame that shows this screen; set when the frame starts.</summary>
    [NonSerialized] public GameFrame frame = null!;

    /// <summary>The button that has the keyboard focus, or null when none is shown.</summary>
    public MenuButton? Focused { get; private set; }

    /// <summary>Every button of the screen in order (shown or not).</summary>
    public IReadOnlyList<MenuButton> Buttons => _buttons;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>Once, when the frame starts: finds the buttons and hides the screen.</summary>
    public virtual void Initialize(GameFrame owner)
    {
        frame = owner;
        _buttons.Clear();
        SceneObject.GetComponentsInChildren(_buttons, includeInactive: true);
        SceneObject.SetActive(false);
    }

    /// <summary>Shows the screen, brought up to date, with the focus on <see cref="DefaultFocus"/>.</summary>
    public void Show()
    {
        SceneObject.SetActive(true);
        Redraw();
        _pressed = null;
        Focus(DefaultFocus() ?? FirstShown());
    }

    public void Hide()
    {
        _pressed = null;
        SceneObject.SetActive(false);
    }

    /// <summary>Brings texts and states up to date (called on every show and after each choice).</summary>
    protected virtual void Refresh() { }

    /// <summary>The button focused when the screen shows.</summary>
    protected virtual MenuButton? DefaultFocus() => null;

    /// <summary>What a chosen button does.</summary>
    protected abstract void Choose(MenuButton button);

    /// <summary>Esc: by default the frame goes back to the screen below.</summary>
    protected virtual void Back() => frame.Back();

    /// <summary>Left or right on the focused button; true when the button took it (a slider), so the focus stays.</summary>
    protected virtual bool Adjust(MenuButton button, int direction) => false;

    /// <summary>A tap that hit no button.</summary>
    protected virtual void TapElsewhere() { }

    /// <summary>Each frame while held down on <paramref name="button"/> (a slider follows the pointer).</summary>
    protected virtual void Hold(MenuButton button, Vector2 pointer) { }

    /// <summary>Each held frame while the screen is on top, before its input (a screen that times itself counts these).</summary>
    public virtual void HeldFrame() { }

    /// <summary>One frame of the player's input while this screen is on top.</summary>
    public void HandleInput(InputState input)
    {
        if (HandlePointer(input)) return;
        if (input.GetKeyDown(Key.Escape))
        {
            Back();
            return;
        }
        if (Focused is { IsShown: false }) Focus(FirstShown());
        if (input.GetKeyDown(Key.Tab)) Focus(NextInOrder(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1));
        else if (input.GetKeyDown(Key.Up)) Move(new Vector2(0f, 1f));
        else if (input.GetKeyDown(Key.Down)) Move(new Vector2(0f, -1f));
        else if (input.GetKeyDown(Key.Left)) MoveOrAdjust(-1);
        else if (input.GetKeyDown(Key.Right)) MoveOrAdjust(1);
        else if ((input.GetKeyDown(Key.Enter) && !input.GetKey(Key.LeftAlt) && !input.GetKey(Key.RightAlt)) || input.GetKeyDown(Key.Space))
        {
            if (Focused is { } focused) Press(focused);
        }
    }

    /// <summary>True when the pointer did something this frame (the keys then wait for the next).</summary>
    private bool HandlePointer(InputState input)
    {
        var at = input.PointerPosition;
        bool acted = false;
        if (input.WasPointerPressed)
        {
            _pressed = ButtonAt(at);
            if (_pressed is not null) Focus(_pressed);
            acted = true;
        }
        if (_pressed is not null && input.IsPointerHeld && _pressed.IsShown) Hold(_pressed, at);
        if (input.WasPointerReleased)
        {
            var released = ButtonAt(at);
            var pressed = _pressed;
            _pressed = null;
            if (pressed is not null && released == pressed) Press(pressed);
            else if (pressed is null && released is null) TapElsewhere();
            acted = true;
        }
        return acted;
    }

    private void Press(MenuButton button)
    {
        if (!button.isUsable) return;
        GameSounds.Play(GameSounds.Click);
        Choose(button);
        if (IsOpen) Redraw();
    }

    /// <summary>Brings the texts up to date and paints every button for its focus and usability (either can change with any choice).</summary>
    protected void Redraw()
    {
        Refresh();
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].Paint();
    }

    /// <summary>Gives <paramref name="button"/> the focus (null takes it away).</summary>
    public void Focus(MenuButton? button)
    {
        if (Focused == button)
        {
            button?.SetFocused(true);
            return;
        }
        Focused?.SetFocused(false);
        Focused = button;
        button?.SetFocused(true);
    }

    private void MoveOrAdjust(int direction)
    {
        if (Focused is { } focused && Adjust(focused, direction)) return;
        Move(new Vector2(direction, 0f));
    }

    /// <summary>The focus goes to the nearest shown button whose centre lies that way.</summary>
    private void Move(Vector2 direction)
    {
        if (Focused is null)
        {
            Focus(FirstShown());
            return;
        }
        var from = Focused.ScreenCentre;
        MenuButton? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (b == Focused || !b.IsShown) continue;
            var delta = b.ScreenCentre - from;
            float along = Vector2.Dot(delta, direction);
            if (along <= 1f) continue;
            float side = MathF.Abs(delta.X * direction.Y - delta.Y * direction.X);
            float score = along + SideWeight * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        Focus(best ?? WrapAround(from, direction));
    }

    /// <summary>Past the last button that way, the focus comes round to the one furthest the other way, nearest in line.</summary>
    private MenuButton? WrapAround(Vector2 from, Vector2 direction)
    {
        MenuButton? best = null;
        float bestSide = float.MaxValue, bestAlong = 0f;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (b == Focused || !b.IsShown) continue;
            var delta = b.ScreenCentre - from;
            float along = -Vector2.Dot(delta, direction);
            if (along <= 1f) continue;
            float side = MathF.Abs(delta.X * direction.Y - delta.Y * direction.X);
            if (side < bestSide - 1f || (side <= bestSide + 1f && along > bestAlong))
            {
                best = b;
                bestSide = side;
                bestAlong = along;
            }
        }
        return best ?? Focused;
    }

    private MenuButton? NextInOrder(int step)
    {
        int count = _buttons.Count;
        if (count == 0) return null;
        int start = Focused is null ? (step > 0 ? -1 : 0) : _buttons.IndexOf(Focused);
        for (int n = 1; n <= count; n++)
        {
            var b = _buttons[((start + step * n) % count + count) % count];
            if (b.IsShown) return b;
        }
        return null;
    }

    protected MenuButton? FirstShown()
    {
        for (int i = 0; i < _buttons.Count; i++)
            if (_buttons[i].IsShown) return _buttons[i];
        return null;
    }

    private MenuButton? ButtonAt(Vector2 point)
    {
        // Later buttons draw over earlier ones.
        for (int i = _buttons.Count - 1; i >= 0; i--)
            if (_buttons[i].Contains(point)) return _buttons[i];
        return null;
    }
}
