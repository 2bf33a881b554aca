using Ragdrag.Platform.Raylib;

namespace Ragdrag.TestSupport;

/// <summary>
/// One hidden window for all window tests, opened on the <see cref="DisplayThread"/> that every
/// test's drawing runs on.
/// </summary>
public sealed class WindowSession : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private readonly DisplayThread thread = new();
    private readonly RaylibWindow? window;
    private readonly Exception? openFailure;

    public WindowSession()
    {
        try
        {
            window = thread.Run(() => RaylibWindow.Open(new WindowSettings { Width = DefaultWidth, Height = DefaultHeight, IsHidden = true }));
        }
        catch (Exception e)
        {
            openFailure = e;
        }
    }

    /// <summary>
    /// Runs <paramref name="body"/> on the window thread with the window at the default size and
    /// returns its result; an exception inside is rethrown here.
    /// </summary>
    public T Run<T>(Func<RaylibWindow, T> body)
    {
        var open = window ?? throw new InvalidOperationException("The test window did not open.", openFailure);
        return thread.Run(() =>
        {
            if (open.Width != DefaultWidth || open.Height != DefaultHeight) ResizeTo(DefaultWidth, DefaultHeight);
            return body(open);
        });
    }

    /// <summary>Resizes the window and waits until the new size is in effect (window thread only).</summary>
    public void ResizeTo(int width, int height)
    {
        window!.SetSize(width, height);
        for (int i = 0; i < 50 && (window.Width != width || window.Height != height); i++)
        {
            Raylib_cs.Raylib.PollInputEvents();
            Thread.Sleep(10);
        }
    }

    public void Dispose()
    {
        if (window is not null) thread.Run(() => { window.Dispose(); return true; });
        thread.Dispose();
    }
}
