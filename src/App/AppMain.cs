using Ragdrag.Editor;
using Ragdrag.Platform;
using Ragdrag.Platform.Audio;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Hosting;
using Ragdrag.Platform.Raylib;
using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.UI;

namespace Ragdrag.App;

/// <summary>What the executable does with its command line; returns the process exit code.</summary>
internal static class AppMain
{
    public const int Success = 0;
    public const int Failure = 1;
    public const int BadCommandLine = 2;
    public const int ContentError = 3;

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif

    /// <summary>Runs the App in this process; <paramref name="output"/> and <paramref name="error"/> take its messages (the engine log goes to the console).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args is [SoakCommand.Name, ..]) return SoakCommand.Run(args[1..], output, error);
        if (args is [DifficultyCommand.Name, ..]) return DifficultyCommand.Run(args[1..], output, error);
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
        if (options.ShowVersion)
        {
            output.WriteLine(BuildInfo.NameAndVersion);
            return Success;
        }
        if (options.IsAuthorCommand) return RunAuthor(output, error);
        if (options.IsDevelopmentBuild && !DevelopmentTools.AreIncluded) error.WriteLine(DevelopmentTools.NotIncludedMessage);
        if (options.ContentDirectory is { } content && !Directory.Exists(content))
        {
            error.WriteLine($"Ragdrag: --content: the folder '{Path.GetFullPath(content)}' does not exist");
            return BadCommandLine;
        }
        if (!options.IsHeadless && !DisplayCheck.TryFindDisplay(out var displayProblem))
        {
            ReportWithoutEngine(options, error, $"{DisplayCheck.NoDisplayMessage} ({displayProblem})");
            return BadCommandLine;
        }
        try
        {
            return options.IsHeadless ? RunHeadless(options, error) : RunWindow(options, error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Only failures before the engine starts (the window cannot open) get here.
            ReportWithoutEngine(options, error, $"Ragdrag: {e.Message}");
            return Failure;
        }
    }

    private static bool IsGameScene(AppOptions options) => options.SceneName.Equals(AppOptions.DefaultScene, StringComparison.OrdinalIgnoreCase);

    /// <summary>A development build: asked for with --dev, or any Debug build of the App, where the build has the tools.</summary>
    private static bool IsDevelopment(AppOptions options) => (options.IsDevelopmentBuild || IsDebugBuild) && DevelopmentTools.AreIncluded;

    private static EngineOptions EngineOptionsFor(AppOptions options, DataDirectoryLock dataLock) => new()
    {
        AppendToLog = dataLock.IsTakenByAnother,
        DataDirectory = options.DataDirectory,
        IsDevelopmentBuild = IsDevelopment(options),
        ScreenWidth = options.Width,
        ScreenHeight = options.Height,
        LogToConsole = true,
        LogToFile = true,
        ContentRoot = ResourceStore.FindContentRoot(options.ContentDirectory),
    };

    private static int RunHeadless(AppOptions options, TextWriter error)
    {
        using var dataLock = TakeDataDirectory(options);
        using var host = new HeadlessHost(EngineOptionsFor(options, dataLock)) { Renderer = new HeadlessRenderer() };
        host.Engine.SetService(dataLock);
        AudioService.InstallSilent(host.Engine, "Headless run");
        return Guarded(host.Engine, error, () =>
        {
            if (!LoadInputScript(host.Engine, options, error, out var script)) return BadCommandLine;
            host.ExtraInput = script;
            int loaded = LoadScene(host.Engine, options, error, out var editor);
            using var editing = editor;
            using var myLevels = editor is null && loaded == Success && IsGameScene(options) ? new MyLevelsMap(host.Engine) : null;
            if (loaded != Success) return loaded;
            using var tools = editor is null ? DevelopmentTools.Attach(host.Engine) : null;
            host.RunFrames(options.Frames);
            return Success;
        });
    }

    private static int RunWindow(AppOptions options, TextWriter error)
    {
        // A development window says which version it is; the player's says only the game's name.
        string title = IsDevelopment(options) ? $"{BuildInfo.NameAndVersion} (development build)" : "Ragdrag";
        // The engine first: the window's remembered state is read from its data directory.
        using var dataLock = TakeDataDirectory(options);
        using var engine = new Engine(EngineOptionsFor(options, dataLock));
        engine.SetService(dataLock);
        var remembered = FeelSettings.Load();
        var settings = WindowMemory.OpenSettings(options, remembered);
        settings.Title = title;
        settings.IconPng = GameIcon.Png();
        using var window = RaylibWindow.Open(settings);
        WindowMemory.Restore(window, options, remembered);
        InstallAudio(engine);
        using var renderer = new RaylibRenderer();
        using var tools = options.EditLevel is null ? DevelopmentTools.Attach(engine, renderer) : null;
        var host = new RaylibWindowHost(window, engine, renderer);
        return Guarded(engine, error, () =>
        {
            if (!LoadInputScript(engine, options, error, out var script)) return BadCommandLine;
            int loaded;
            LevelEditor? editor;
            try
            {
                loaded = LoadScene(engine, options, error, out editor);
            }
            catch (ContentException e)
            {
                // The player started a window: the reason shows there too, until the window is closed.
                Report(engine, error, $"Ragdrag: {e.Message}");
                engine.LoadScene(new Platform.Scene.Scene("ContentError"));
                ScreenNotice.Show(BrokenContentNotice(e.Message));
                host.Run(options.Frames, options.ScreenshotPath);
                return ContentError;
            }
            using var editing = editor;
            using var myLevels = editor is null && loaded == Success && IsGameScene(options) ? new MyLevelsMap(engine) : null;
            if (loaded != Success) return loaded;
            // A replay stands in for the mouse and keyboard, so a real mouse cannot release its presses.
            if (script is not null) host.Input = script;
            host.Run(options.Frames, options.ScreenshotPath);
            WindowMemory.Remember(window, options);
            return Success;
        });
    }

    /// <summary>Characters of the broken-content reason per line on screen: the notice's font fills a 540-pixel-wide window at about 45.</summary>
    private const int NoticeLineLength = 40;

    /// <summary>Characters of the reason shown on screen at most; the whole of it is in log.txt.</summary>
    private const int NoticeReasonLength = 320;

    /// <summary>The window's words for broken content: the reason cut short and broken into lines that fit the screen.</summary>
    internal static string BrokenContentNotice(string reason)
        => "The game's content is broken:\n" + Excerpt.Wrap(Excerpt.Of(reason, NoticeReasonLength).Replace(": ", ":\n"), NoticeLineLength) + "\n\n(log.txt has it too)";

    /// <summary>
    /// The data directory the engine will use. One game holds it at a time (<see cref="DataDirectoryLock"/>):
    /// a second one adds to its log and plays on without saving (the game reads the lock as an engine service).
    /// </summary>
    private static string DataDirectoryOf(AppOptions options) => Path.GetFullPath(options.DataDirectory ?? DataDirectory.Default());

    // A run at a chosen level neither reads nor writes the save, so it leaves the folder to the player's game.
    private static DataDirectoryLock TakeDataDirectory(AppOptions options)
        => options.StartLevel is null ? DataDirectoryLock.Take(DataDirectoryOf(options)) : DataDirectoryLock.NotNeeded();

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


    /// <summary>
    /// Runs <paramref name="run"/> with the engine's log open: a content error exits with
    /// <see cref="ContentError"/>, any other failure with <see cref="Failure"/>, each reported on the
    /// console and in log.txt (an unexpected one with its stack trace).
    /// </summary>
    private static int Guarded(Engine engine, TextWriter error, Func<int> run)
    {
        try
        {
            int code = run();
            // A run that ended well did not fail to start its level (a run at a chosen level keeps out of the count).
            if (code == Success && engine.GetService<LevelOverride>() is null) LevelStartGuard.EndedCleanly();
            return code;
        }
        catch (ContentException e)
        {
            Report(engine, error, $"Ragdrag: {e.Message}");
            return ContentError;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Report(engine, error, $"Ragdrag: {e.Message}");
            return Failure;
        }
        catch (Exception e)
        {
            Report(engine, error, $"Ragdrag: unexpected error: {e}");
            return Failure;
        }
    }

    private static void Report(Engine engine, TextWriter error, string text)
    {
        error.WriteLine(text);
        engine.Log.WriteFileOnly(LogLevel.Error, text);
    }

    /// <summary>A start-up failure before any engine exists still reaches log.txt of the data directory.</summary>
    private static void ReportWithoutEngine(AppOptions options, TextWriter error, string text)
    {
        error.WriteLine(text);
        using var log = new Logger { WriteToConsole = false };
        log.OpenFile(Path.Combine(DataDirectoryOf(options), "log.txt"),
            BuildInfo.LogHeader(IsDevelopment(options), DateTime.UtcNow));
        log.WriteFileOnly(LogLevel.Error, text);
    }

    private static bool LoadInputScript(Engine engine, AppOptions options, TextWriter error, out InputScript? script)
    {
        script = null;
        if (options.InputScriptPath is null) return true;
        script = InputScript.Load(options.InputScriptPath, out var problem);
        if (script is not null) return true;
        Report(engine, error, $"Ragdrag: {problem}");
        return false;
    }

    /// <summary>Checks the content and loads the scene; <see cref="BadCommandLine"/> for an unknown scene name.</summary>
    /// <exception cref="ContentException">A template or font is broken or missing.</exception>
    private static int LoadScene(Engine engine, AppOptions options, TextWriter error, out LevelEditor? editor)
    {
        editor = null;
        RenderPipeline.For(engine).Features.Add(new MyRenderPassFeature());
        // Leftovers of an interrupted write into content/ by an earlier version.
        DurableFile.RemoveStaleTemporaries(ResourceStore.Current.ContentRoot, "*.json.saving");
        ContentCheck.LoadAll(ResourceStore.Current);
        EditedLevel? edited = null;
        EditorPlace? place = null;
        if (options.EditLevel is { } spec)
        {
            edited = EditorStart.Prepare(engine, spec, out var where, out var problem);
            if (edited is null)
            {
                Report(engine, error, $"Ragdrag: {problem}");
                return BadCommandLine;
            }
            place = where;
        }
        // Before the scene loads: its main manager boots (and reads the user record) as it goes live.
        if (options.StartLevel is int level) engine.SetService(new LevelOverride(level));
        if (options.CrowdCount is int count) engine.SetService(new CrowdSize(count));
        // The editor opens on the level itself, with no title before it.
        if (options.EditLevel is null && (options.IsPlayedByHand || options.ForcesTitle)) engine.SetService(new PlayerRun { pausesOnFocusLoss = options.IsPlayedByHand });
        if (!SceneSource.TryLoad(options.SceneName, out var notLoaded))
        {
            Report(engine, error, $"Ragdrag: {notLoaded}");
            // The game's own scene missing from its own content is broken content; another name, or
            // another folder given with --content, may just be the wrong one.
            return IsGameScene(options) && options.ContentDirectory is null ? ContentError : BadCommandLine;
        }
        if (edited is not null) editor = EditorStart.Open(engine, edited, place!);
        return Success;
    }

    /// <summary>Runs the authoring steps over content/ and rewrites the templates (the run logs which files changed); nothing is written when anything is wrong.</summary>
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
            return log.Captured.Any(l => l.Level == LogLevel.Error) ? ContentError : Success;
        }
        catch (ContentException e)
        {
            error.WriteLine($"author: {e.Message}");
            return ContentError;
        }
        catch (Exception e) when (e is IOException or DirectoryNotFoundException)
        {
            error.WriteLine($"author: {e.Message}");
            return Failure;
        }
    }
}
