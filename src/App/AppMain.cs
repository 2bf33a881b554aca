using Ragdrag.Platform;
using Ragdrag.Platform.Audio;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Hosting;
using Ragdrag.Platform.Raylib;
using Ragdrag.Platform.Rendering;

namespace Ragdrag.App;

/// <summary>What the executable does with its command line; returns the process exit code.</summary>
internal static class AppMain
{
    public const int Success = 0;
    public const int Failure = 1;
    public const int BadCommandLine = 2;

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif

    /// <summary>Runs the App in this process; <paramref name="output"/> and <paramref name="error"/> take its messages (the engine log goes to the console).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args is [SoakCommand.Name, ..]) return SoakCommand.Run(args[1..], output, error);
        var options = AppOptions.Parse(args, out var problem);
        if (options is null)
        {
            error.WriteLine($"Ragdrag: {problem}");
            error.WriteLine("Run with --help for the options.");
            return BadCommandLine;
        }
        if (options.ShowHelp)
        {
            output.WriteLine(AppOptions.Usage);
            return Success;
        }
        if (options.IsAuthorCommand) return RunAuthor(output, error);
        if (options.ContentDirectory is { } content && !Directory.Exists(content))
        {
            error.WriteLine($"Ragdrag: --content: the folder '{Path.GetFullPath(content)}' does not exist");
            return BadCommandLine;
        }
        if (!options.IsHeadless && !DisplayCheck.TryFindDisplay(out var displayProblem))
        {
            error.WriteLine($"{DisplayCheck.NoDisplayMessage} ({displayProblem})");
            return BadCommandLine;
        }
        try
        {
            return options.IsHeadless ? RunHeadless(options, error) : RunWindow(options, error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            error.WriteLine($"Ragdrag: {e.Message}");
            return Failure;
        }
    }

    private static EngineOptions EngineOptionsFor(AppOptions options) => new()
    {
        DataDirectory = options.DataDirectory,
        IsDevelopmentBuild = options.IsDevelopmentBuild || IsDebugBuild,
        ScreenWidth = options.Width,
        ScreenHeight = options.Height,
        LogToConsole = true,
        LogToFile = true,
        ContentRoot = ResourceStore.FindContentRoot(options.ContentDirectory),
    };

    private static int RunHeadless(AppOptions options, TextWriter error)
    {
        if (!LoadInputScript(options, error, out var script)) return BadCommandLine;
        using var host = new HeadlessHost(EngineOptionsFor(options)) { Renderer = new HeadlessRenderer() };
        host.ExtraInput = script;
        AudioService.InstallSilent(host.Engine, "Headless run");
        if (!LoadScene(host.Engine, options, error)) return BadCommandLine;
        using var tools = host.Engine.Options.IsDevelopmentBuild ? new DevTools(host.Engine) : null;
        host.RunFrames(options.Frames);
        return Success;
    }

    private static int RunWindow(AppOptions options, TextWriter error)
    {
        if (!LoadInputScript(options, error, out var script)) return BadCommandLine;
        using var window = RaylibWindow.Open(new WindowSettings { Width = options.Width, Height = options.Height });
        using var engine = new Engine(EngineOptionsFor(options));
        InstallAudio(engine);
        if (!LoadScene(engine, options, error)) return BadCommandLine;
        using var renderer = new RaylibRenderer();
        using var tools = engine.Options.IsDevelopmentBuild ? new DevTools(engine) : null;
        tools?.AddOverlays(renderer, engine.Options.ContentRoot!);
        var host = new RaylibWindowHost(window, engine, renderer);
        // A replay stands in for the mouse and keyboard, so a real mouse cannot release its presses.
        if (script is not null) host.Input = script;
        host.Run(options.Frames, options.ScreenshotPath);
        return Success;
    }

    /// <summary>The device's sound player, or the silent one with its information line when the machine has no audio device.</summary>
    private static void InstallAudio(Engine engine)
    {
        var device = RaylibAudioBackend.TryOpen(out var problem);
        if (device is not null)
        {
            AudioService.Install(engine, device);
            return;
        }
        AudioService.InstallSilent(engine, $"No audio device ({problem})");
    }

    private static bool LoadInputScript(AppOptions options, TextWriter error, out InputScript? script)
    {
        script = null;
        if (options.InputScriptPath is null) return true;
        script = InputScript.Load(options.InputScriptPath, out var problem);
        if (script is not null) return true;
        error.WriteLine($"Ragdrag: {problem}");
        return false;
    }

    private static bool LoadScene(Engine engine, AppOptions options, TextWriter error)
    {
        RenderPipeline.For(engine).Features.Add(new MyRenderPassFeature());
        // Before the scene loads: its main manager boots (and reads the user record) as it goes live.
        if (options.StartLevel is int level) engine.SetService(new LevelOverride(level));
        if (options.CrowdCount is int count) engine.SetService(new CrowdSize(count));
        if (SceneSource.TryLoad(options.SceneName, out var problem)) return true;
        error.WriteLine($"Ragdrag: {problem}");
        return false;
    }

    /// <summary>Runs the authoring steps over content/ and rewrites the templates (the run logs which files changed).</summary>
    private static int RunAuthor(TextWriter output, TextWriter error)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var log = new Logger { WriteToConsole = false, Captured = new List<LogLine>() };
        try
        {
            var root = ResourceStore.FindContentRoot();
            GameAuthoring.RegisterSteps();
            TemplateAuthoring.Run(root, log, write: true);
            foreach (var line in log.Captured) (line.Level == LogLevel.Error ? error : output).WriteLine(line.Text);
            return log.Captured.Any(l => l.Level == LogLevel.Error) ? Failure : Success;
        }
        catch (Exception e) when (e is ContentException or IOException or DirectoryNotFoundException)
        {
            error.WriteLine($"author: {e.Message}");
            return Failure;
        }
    }
}
