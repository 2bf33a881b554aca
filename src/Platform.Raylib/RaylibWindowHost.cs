using System.Diagnostics;
using Raylib_cs;
using Ragdrag.Platform.Diagnostics;
using Ragdrag.Platform.Input;
using static Raylib_cs.Raylib;

namespace Ragdrag.Platform.Raylib;

/// <summary>
/// Runs an engine's frame loop in the window: polls the mouse and keys, keeps the engine's screen
/// size, full screen and focus in step with the window, draws through <see cref="Renderer"/>, toggles
/// full screen (F11, Alt+Enter, or the game's <see cref="ScreenInfo.RequestedFullscreen"/>), closes
/// when the game asks to quit, pauses while minimised and shows the frame rate in development builds.
/// Every call must come from the window's thread.
/// </summary>
public sealed class RaylibWindowHost
{
    /// <summary>Longest frame the game is told about, so a stall (a dragged window) does not jump the simulation.</summary>
    public const float MaxFrameDeltaSeconds = 0.1f;

    private readonly RaylibWindow window;
    private readonly Engine engine;

    public RaylibWindowHost(RaylibWindow window, Engine engine, RaylibRenderer? renderer = null)
    {
        this.window = window ?? throw new ArgumentNullException(nameof(window));
        this.engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Renderer = renderer ?? new RaylibRenderer();
        // The host paces frames itself (see Run), so the timings can tell the wait from the work.
        SetTargetFPS(0);
        ShowFrameRate = engine.Options.IsDevelopmentBuild;
        NativeLog.AttachTo(engine.Log);
        SyncScreen();
    }

    public RaylibRenderer Renderer { get; }

    /// <summary>Where each frame's pointer and keys come from: the window's mouse and keyboard unless replaced (an input replay).</summary>
    public IInputSource Input { get; set; } = new RaylibInput();

    /// <summary>Draws the frames per second in the top-left corner.</summary>
    public bool ShowFrameRate { get; set; }

    /// <summary>Frames run so far by this host.</summary>
    public int FrameCount { get; private set; }

    /// <summary>
    /// Runs one frame that lasted <paramref name="deltaSeconds"/>, as fast as it can (no pacing).
    /// With <paramref name="capture"/> the finished image is read back and returned.
    /// </summary>
    public FrameCapture? RunFrame(float deltaSeconds, bool capture = false)
    {
        window.CheckThread();
        SyncScreen();
        BeginDrawing();
        engine.Loop.RunFrame(deltaSeconds, Input, Renderer);
        if (ShowFrameRate) DrawFPS(8, 8);
        var shot = capture ? CaptureBackBuffer() : null;
        SuppressScreenshotHotkey();
        EndDrawing();
        FrameCount++;
        HandleWindowKeys();
        return shot;
    }

    /// <summary>
    /// Runs frames in real time, paced to the engine's target frame rate (0 or less: unpaced; the wait
    /// is measured as <see cref="FrameSection.Wait"/>), until the window is closed
    /// or <paramref name="maxFrames"/> frames ran (0: no limit). With <paramref name="screenshotPath"/>
    /// the last frame is written there as a PNG. Minimised, the game pauses (no frames, no time).
    /// </summary>
    public void Run(int maxFrames = 0, string? screenshotPath = null)
    {
        window.CheckThread();
        var clock = Stopwatch.StartNew();
        float delta = 1f / 60f;
        while (true)
        {
            bool closing = window.IsCloseRequested || engine.Screen.IsQuitRequested;
            if (!closing && window.IsMinimized)
            {
                PollInputEvents();
                WaitTime(0.05);
                clock.Restart();
                continue;
            }
            bool last = closing || (maxFrames > 0 && FrameCount + 1 >= maxFrames);
            var shot = RunFrame(delta, capture: last && screenshotPath is not null);
            shot?.SavePng(screenshotPath!);
            if (last) return;
            WaitForNextFrame(clock);
            delta = MathF.Min((float)clock.Elapsed.TotalSeconds, MaxFrameDeltaSeconds);
            clock.Restart();
        }
    }

    private void SyncScreen()
    {
        var screen = engine.Screen;
        screen.Width = GetScreenWidth();
        screen.Height = GetScreenHeight();
        screen.IsFullscreen = window.IsFullscreen;
        screen.IsFocused = IsWindowFocused();
    }

    /// <summary>Idles until a frame begun when <paramref name="sinceFrameStart"/> started has lasted 1 / the target frame rate.</summary>
    private void WaitForNextFrame(Stopwatch sinceFrameStart)
    {
        engine.Loop.Timings?.Enter(FrameSection.Wait);
        int fps = engine.Time.TargetFrameRate;
        if (fps <= 0) return;
        double left = 1.0 / fps - sinceFrameStart.Elapsed.TotalSeconds;
        if (left > 0) WaitTime(left);
    }

    private void HandleWindowKeys()
    {
        var keys = engine.Input;
        bool altEnter = keys.GetKeyDown(Key.Enter) && (keys.GetKey(Key.LeftAlt) || keys.GetKey(Key.RightAlt));
        var screen = engine.Screen;
        if (screen.RequestedFullscreen is { } wanted)
        {
            screen.RequestedFullscreen = null;
            window.SetFullscreen(wanted);
            SyncScreen();
        }
        if (!keys.GetKeyDown(Key.F11) && !altEnter) return;
        window.SetFullscreen(!window.IsFullscreen);
        SyncScreen();
    }

    /// <summary>
    /// The native library writes a screenshot into the working directory whenever F12 goes down
    /// (Ctrl+F12 records a GIF), with no switch to turn it off. It only reacts to the key changing from
    /// up to down between two polls, so reporting F12 as down before every poll keeps it quiet; the key
    /// queue still delivers real F12 presses to the game.
    /// </summary>
    private static void SuppressScreenshotHotkey()
    {
        var hold = new AutomationEvent { Type = 2 }; // key down
        unsafe { hold.Params[0] = (int)KeyboardKey.F12; }
        PlayAutomationEvent(hold);
    }

    private static unsafe FrameCapture CaptureBackBuffer()
    {
        // Queued 2D drawing is missing from the read-back unless flushed first.
        Rlgl.DrawRenderBatchActive();
        int width = GetRenderWidth(), height = GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(width, height); // already top row first, alpha 255
        try
        {
            var copy = new byte[width * height * 4];
            new ReadOnlySpan<byte>(pixels, copy.Length).CopyTo(copy);
            return new FrameCapture(width, height, copy);
        }
        finally
        {
            MemFree(pixels);
        }
    }
}
