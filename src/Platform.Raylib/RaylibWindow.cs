using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ragdrag.Platform.Raylib;

/// <summary>
/// The native window and its GL context. The native library has one window per process, and every
/// call that draws must come from the thread that opened it.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private static readonly Lock openLock = new();
    private static RaylibWindow? open;
    private bool closed;

    private RaylibWindow(int threadId) => ThreadId = threadId;

    /// <summary>The thread that owns the GL context.</summary>
    public int ThreadId { get; }

    /// <summary>Client width in pixels.</summary>
    public int Width => GetScreenWidth();

    /// <summary>Client height in pixels.</summary>
    public int Height => GetScreenHeight();

    /// <summary>True once the user asked to close the window (close button).</summary>
    public bool IsCloseRequested => WindowShouldClose();

    public bool IsMinimized => IsWindowMinimized();

    /// <summary>
    /// Opens the window. Throws <see cref="InvalidOperationException"/> with
    /// <see cref="DisplayCheck.NoDisplayMessage"/> when no display can be reached (checked before the
    /// native library is touched), or when a window is already open in this process.
    /// </summary>
    public static RaylibWindow Open(WindowSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentOutOfRangeException.ThrowIfLessThan(settings.Width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(settings.Height, 1);
        lock (openLock)
        {
            if (open is not null) throw new InvalidOperationException("A window is already open in this process; close it first.");
            if (!DisplayCheck.TryConnect(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), out var probe, out var problem))
                throw new InvalidOperationException($"{DisplayCheck.NoDisplayMessage} ({problem})");
            try
            {
                NativeLog.Install();
                // No high-DPI flag: with it, drawing stays scaled wrong after any resize on Linux.
                var flags = settings.Multisampling ? ConfigFlags.Msaa4xHint : (ConfigFlags)0;
                if (settings.IsResizable) flags |= ConfigFlags.ResizableWindow;
                if (settings.IsHidden) flags |= ConfigFlags.HiddenWindow;
                SetConfigFlags(flags);
                InitWindow(settings.Width, settings.Height, settings.Title);
            }
            finally
            {
                // Only now: had the probe been the server's last client, the window could have met a reset.
                DisplayCheck.Disconnect(probe);
            }
            if (!IsWindowReady()) throw new InvalidOperationException("The window could not be created (no usable OpenGL 3.3 driver?).");
            SetExitKey(KeyboardKey.Null);
            if (settings.IconPng is { } icon) SetIcon(icon);
            SetWindowMinSize(settings.MinWidth, settings.MinHeight);
            open = new RaylibWindow(Environment.CurrentManagedThreadId);
            return open;
        }
    }

    private static void SetIcon(byte[] png)
    {
        var image = LoadImageFromMemory(".png", png);
        if (image.Width == 0) throw new InvalidOperationException("The window icon is not a PNG image the native library can read.");
        // The library takes icons as 8-bit RGBA.
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(image);
        UnloadImage(image);
    }

    /// <summary>Throws when called from a thread other than the one that opened the window.</summary>
    public void CheckThread()
    {
        ObjectDisposedException.ThrowIf(closed, this);
        if (Environment.CurrentManagedThreadId != ThreadId)
            throw new InvalidOperationException("The window's GL context belongs to the thread that opened it; draw from that thread.");
    }

    /// <summary>The window's top-left corner on the desktop, pixels.</summary>
    public (int X, int Y) Position
    {
        get
        {
            var at = GetWindowPosition();
            return ((int)at.X, (int)at.Y);
        }
    }

    /// <summary>True while the window covers its monitor (borderless full screen).</summary>
    public bool IsFullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();

    /// <summary>Turns borderless full screen on or off; back in a window, the window's earlier size and place return.</summary>
    public void SetFullscreen(bool on)
    {
        CheckThread();
        // Borderless full screen keeps the desktop's video mode, so switching is instant and safe.
        if (on != IsFullscreen) ToggleBorderlessWindowed();
    }

    /// <summary>
    /// Moves the window's top-left corner to (<paramref name="x"/>, <paramref name="y"/>) when the
    /// window's centre then lies on one of the monitors connected now; otherwise centres it on its
    /// monitor. True when it went where asked.
    /// </summary>
    public bool MoveTo(int x, int y)
    {
        CheckThread();
        long centreX = (long)x + Width / 2, centreY = (long)y + Height / 2;
        for (int m = 0; m < GetMonitorCount(); m++)
        {
            var origin = GetMonitorPosition(m);
            if (centreX >= origin.X && centreX < origin.X + GetMonitorWidth(m) && centreY >= origin.Y && centreY < origin.Y + GetMonitorHeight(m))
            {
                SetWindowPosition(x, y);
                return true;
            }
        }
        int monitor = GetCurrentMonitor();
        var home = GetMonitorPosition(monitor);
        SetWindowPosition((int)home.X + (GetMonitorWidth(monitor) - Width) / 2, (int)home.Y + (GetMonitorHeight(monitor) - Height) / 2);
        return false;
    }

    /// <summary>Resizes the client area (the screen size follows on the next frame).</summary>
    public void SetSize(int width, int height)
    {
        CheckThread();
        SetWindowSize(width, height);
    }

    /// <summary>Closes the window. Safe to call twice; must run on the window's thread.</summary>
    public void Dispose()
    {
        lock (openLock)
        {
            if (closed) return;
            CheckThread();
            closed = true;
            CloseWindow();
            NativeLog.Detach();
            open = null;
        }
    }
}
