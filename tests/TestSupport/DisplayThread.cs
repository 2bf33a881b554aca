using System.Collections.Concurrent;

namespace Ragdrag.TestSupport;

/// <summary>
/// The one thread a test process draws from, and the display it draws on: the native library allows
/// one window per process and its GL context belongs to the thread that opened it, so window tests
/// hand their work to <see cref="Run{T}"/>. The display is acquired on creation and released on dispose.
/// </summary>
public sealed class DisplayThread : IDisposable
{
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private readonly VirtualScreen? screen;
    private readonly Exception? startFailure;

    /// <param name="preferOwnServer">Start a private Xvfb even where a display is reachable (see <see cref="VirtualScreen.Acquire"/>).</param>
    public DisplayThread(bool preferOwnServer = false)
    {
        try
        {
            screen = VirtualScreen.Acquire(preferOwnServer);
        }
        catch (Exception e)
        {
            // Reported by every Run, so each window test fails with the cause instead of the fixture.
            startFailure = e;
        }
        thread = new Thread(() =>
        {
            foreach (var item in work.GetConsumingEnumerable()) item();
        })
        { IsBackground = true, Name = "Window tests" };
        thread.Start();
    }

    /// <summary>The display the thread draws on, e.g. ":3"; null when none could be had.</summary>
    public string? Display => screen?.Display;

    /// <summary>
    /// Runs <paramref name="body"/> on the thread, waits, and returns its result. Throws
    /// <see cref="InvalidOperationException"/> when no display could be had, and an
    /// <see cref="AggregateException"/> around whatever <paramref name="body"/> threw.
    /// </summary>
    public T Run<T>(Func<T> body)
    {
        if (startFailure is not null) throw new InvalidOperationException("No display for the window tests.", startFailure);
        T result = default!;
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try
            {
                result = body();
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

    public void Dispose()
    {
        work.CompleteAdding();
        bool stopped = thread.Join(TimeSpan.FromSeconds(30));
        screen?.Dispose();
        if (stopped) work.Dispose();
    }
}
