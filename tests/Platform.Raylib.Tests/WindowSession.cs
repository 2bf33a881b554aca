using System.Collections.Concurrent;

namespace Ragdrag.Platform.Raylib.Tests;

/// <summary>
/// One hidden window for all window tests, owned by one thread: the native library allows one window
/// per process and its GL context belongs to the thread that opened it. Tests hand their work to
/// <see cref="Run{T}"/>, which runs it on that thread and waits.
/// </summary>
public sealed class WindowSession : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private VirtualScreen? screen;
    private RaylibWindow? window;
    private Exception? startFailure;

    public WindowSession()
    {
        var started = new ManualResetEventSlim();
        thread = new Thread(() => Loop(started)) { IsBackground = true, Name = "Window tests" };
        thread.Start();
        started.Wait();
    }

    /// <summary>
    /// Runs <paramref name="body"/> on the window thread with the window at the default size and
    /// returns its result; an exception inside is rethrown here.
    /// </summary>
    public T Run<T>(Func<RaylibWindow, T> body)
    {
        if (startFailure is not null) throw new InvalidOperationException("The test window did not open.", startFailure);
        T result = default!;
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try
            {
                if (window!.Width != DefaultWidth || window.Height != DefaultHeight) ResizeTo(DefaultWidth, DefaultHeight);
                result = body(window);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        if (failure is not null) throw new AggregateException("Window test body failed.", failure);
        return result;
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
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(30));
        screen?.Dispose();
    }

    private void Loop(ManualResetEventSlim started)
    {
        try
        {
            screen = VirtualScreen.Acquire();
            window = RaylibWindow.Open(new WindowSettings { Width = DefaultWidth, Height = DefaultHeight, IsHidden = true });
        }
        catch (Exception e)
        {
            startFailure = e;
        }
        started.Set();
        foreach (var item in work.GetConsumingEnumerable()) item();
        window?.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowSession>
{
    /// <summary>Every window test joins this collection, so they run one after another.</summary>
    public const string Name = "Window";
}
