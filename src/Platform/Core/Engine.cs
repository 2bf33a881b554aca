using Ragdrag.Platform.Hosting;
using Ragdrag.Platform.Input;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform;

/// <summary>
/// Everything one running game owns: clock, log, input, screen, data directory, services, the
/// current scene and the frame loop. Creating an engine makes it current on this thread (the
/// static views <see cref="Time"/>, <see cref="Log"/> and <see cref="Screen"/> read it); disposing
/// it restores the one before. Code that runs without a host gets a default headless engine.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? current;
    private readonly Engine? previous;
    private readonly Dictionary<Type, object> services = new();
    private readonly List<object> destroyQueue = new();
    private bool disposed;

    /// <summary>Starts an engine with <paramref name="options"/> (headless-test defaults when null), opens its log file when asked, and makes it current on this thread.</summary>
    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        DataDirectory = Path.GetFullPath(Options.DataDirectory ?? Platform.DataDirectory.Default());
        Log = new Logger { WriteToConsole = Options.LogToConsole };
        if (Options.LogToFile) Log.OpenFile(Path.Combine(DataDirectory, "log.txt"), BuildInfo.LogHeader(Options.IsDevelopmentBuild, DateTime.UtcNow), keepPrevious: !Options.AppendToLog);
        Input = new InputState { IsDevelopmentBuild = Options.IsDevelopmentBuild };
        Screen = new ScreenInfo { Width = Options.ScreenWidth, Height = Options.ScreenHeight };
        Random = new Random(Options.RandomSeed);
        Scene = new Scene.Scene("Main");
        Loop = new FrameLoop(this);
        previous = current;
        current = this;
    }

    /// <summary>The engine of this thread.</summary>
    public static Engine Current => current ??= new Engine(new EngineOptions { LogToConsole = false });

    /// <summary>True when an engine was made current on this thread.</summary>
    public static bool HasCurrent => current is not null;

    /// <summary>The options the engine was started with.</summary>
    public EngineOptions Options { get; }
    /// <summary>The engine's clock; <see cref="Platform.Time"/> reads it.</summary>
    public EngineTime Time { get; } = new();
    /// <summary>The engine's log; <see cref="Platform.Log"/> writes to it.</summary>
    public Logger Log { get; }
    /// <summary>What the pointer and keys did this frame, written in the input phase.</summary>
    public InputState Input { get; }
    /// <summary>The drawable area; the window backend keeps it up to date.</summary>
    public ScreenInfo Screen { get; }

    /// <summary>Absolute path of the per-application data directory (created on first write by its users).</summary>
    public string DataDirectory { get; }

    /// <summary>The shared random generator (seeded by <see cref="EngineOptions.RandomSeed"/>).</summary>
    public Random Random { get; set; }

    /// <summary>The scene the frame loop runs.</summary>
    public Scene.Scene Scene { get; private set; }

    /// <summary>The frame loop that runs <see cref="Scene"/>.</summary>
    public FrameLoop Loop { get; }

    /// <summary>Replaces the running scene; the old one's objects are destroyed at the end of this frame. Loading the running scene again changes nothing.</summary>
    public void LoadScene(Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var old = Scene;
        if (old == scene) return;
        Scene = scene;
        for (int i = old.RootObjects.Count - 1; i >= 0; i--) Destroy(old.RootObjects[i]);
    }

    /// <summary>A service of the platform (renderer info, SDK simulators, the resource store), or null.</summary>
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Registers <paramref name="service"/> as this engine's <typeparamref name="T"/>, replacing an earlier one.</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>
    /// The <typeparamref name="T"/> of this engine; when none is registered, <paramref name="create"/> makes
    /// one, which is registered and returned. Nothing is registered when <paramref name="create"/> throws.
    /// </summary>
    public T GetOrAddService<T>(Func<Engine, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var service = create(this);
        services[typeof(T)] = service;
        return service;
    }

    /// <summary>Queues an object (and its subtree) for removal at the end of the frame; it stays counted until then.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyQueued) return;
        obj.IsDestroyQueued = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Queues one component for removal at the end of the frame. Transforms go only with their object.</summary>
    public void Destroy(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("A transform is removed with its scene object; destroy the object instead.");
        if (component.IsDestroyed || component.IsDestroyQueued) return;
        component.IsDestroyQueued = true;
        destroyQueue.Add(component);
    }

    /// <summary>Finishes every queued destruction (the frame loop calls this after the frame's logic, before rendering).</summary>
    public void FlushDestroyed()
    {
        // Destroy hooks may queue more; walk by index so those go in the same flush.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject obj: DestroyNow(obj); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        destroyQueue.Clear();
    }

    private static void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var scene = obj.Scene;
        DestroySubtree(obj);
        obj.Transform.DetachFromParentForDestroy(scene);
    }

    private static void DestroySubtree(SceneObject obj)
    {
        // A shell that was never built has nothing below it to destroy.
        if (obj.Transform.BuiltChildren is { } children)
            for (int i = 0; i < children.Count; i++) DestroySubtree(children[i].SceneObject);
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++) MarkComponentDestroyed(components[i]);
        obj.MarkDestroyed();
    }

    private static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        MarkComponentDestroyed(c);
        c.SceneObject.RemoveComponent(c);
    }

    private static void MarkComponentDestroyed(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        if (c is Behaviour b)
        {
            b.RefreshLive();
            HookInvoker.Invoke(b, HookKind.OnDestroy);
        }
        c.OnDestroyedInternal();
    }

    /// <summary>Disposes the physics world and closes the log file, then makes the engine that was current before this one current again. Calling it twice does nothing.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // The physics world holds unmanaged memory; nothing else frees it once the engine is gone.
        (Scene.Physics as IDisposable)?.Dispose();
        Log.Dispose();
        if (current == this) current = previous;
    }
}
