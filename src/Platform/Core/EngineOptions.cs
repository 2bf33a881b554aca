namespace Ragdrag.Platform;

/// <summary>How an engine starts. Defaults suit a headless test.</summary>
public sealed class EngineOptions
{
    /// <summary>The per-application data directory; <see cref="DataDirectory.Default"/> when null.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Debug keys and tools on.</summary>
    public bool IsDevelopmentBuild { get; set; }

    /// <summary>Window or virtual screen size in pixels.</summary>
    public int ScreenWidth { get; set; } = 540;
    /// <inheritdoc cref="ScreenWidth"/>
    public int ScreenHeight { get; set; } = 960;

    /// <summary>Writes log lines to standard output and standard error.</summary>
    public bool LogToConsole { get; set; } = true;

    /// <summary>Writes "log.txt" into the data directory.</summary>
    public bool LogToFile { get; set; }

    /// <summary>Adds to the "log.txt" there instead of starting a fresh one (a second game on the data directory leaves the first's log as it is).</summary>
    public bool AppendToLog { get; set; }

    /// <summary>Folder that holds the templates ("content/"); found from the working directory upward when null.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Seed of <see cref="Engine.Random"/>; a fixed default keeps runs repeatable.</summary>
    public int RandomSeed { get; set; } = 12345;
}
