using Ragdrag.TestSupport;

namespace Ragdrag.App.Tests.Window;

/// <summary>
/// Runs the App in this process, in its own window on a private virtual screen where one can be
/// started (so no real mouse reaches the scene), and keeps the last frame of each scene it ran.
/// Each run gets a fresh data directory, so the game starts from no save file.
/// </summary>
public sealed class AppWindowSession : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly DisplayThread thread = new(preferOwnServer: true);

    /// <summary>The display the session draws on, for an App started as its own process.</summary>
    public string? Display => thread.Display;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ragdrag-window-tests-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<(string, int, string), PngImage> screenshots = new();

    /// <summary>
    /// The last of the first <paramref name="frames"/> frames of <paramref name="scene"/>, the App given
    /// <paramref name="extraArgs"/> too; the App runs once for each such run.
    /// </summary>
    public PngImage Screenshot(string scene, int frames, params string[] extraArgs)
    {
        var runKey = (scene, frames, string.Join(' ', extraArgs));
        if (screenshots.TryGetValue(runKey, out var shot)) return shot;
        string run = $"{scene}-{frames}-{screenshots.Count}";
        var file = Path.Combine(folder, run + ".png");
        var error = new StringWriter();
        string[] args = ["--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", file, "--data-dir", Path.Combine(folder, run), .. extraArgs];
        int code = thread.Run(() => AppMain.Run(args, TextWriter.Null, error));
        Assert.True(code == AppMain.Success, $"The App exited {code} for scene {scene}: {error}");
        shot = PngImage.Read(file);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        screenshots[runKey] = shot;
        return shot;
    }

    /// <summary>Writes <paramref name="text"/> into a file of the session's folder and returns its path (input scripts).</summary>
    public string WriteFile(string name, string text)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>A file of the data directory that <see cref="Run"/> gives the run called <paramref name="name"/>.</summary>
    public string DataFile(string name, string relative) => Path.Combine(folder, name, relative);

    /// <summary>Runs the App in the window with <paramref name="args"/> and a screenshot of its last frame; gives the exit code, its error text and the shot.</summary>
    public (int Code, string Error, PngImage Shot) Run(string name, params string[] args)
    {
        var file = Path.Combine(folder, name + ".png");
        var error = new StringWriter();
        string[] all = [.. args, "--screenshot", file, "--data-dir", Path.Combine(folder, name)];
        int code = thread.Run(() => AppMain.Run(all, TextWriter.Null, error));
        return (code, error.ToString(), PngImage.Read(file));
    }

    public void Dispose()
    {
        thread.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}

[CollectionDefinition(Name)]
public sealed class AppWindowCollection : ICollectionFixture<AppWindowSession>
{
    /// <summary>Every test that opens the App's window joins this collection: one process holds one window at a time.</summary>
    public const string Name = "App window";
}
