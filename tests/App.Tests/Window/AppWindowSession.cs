using Ragdrag.TestSupport;

namespace Ragdrag.App.Tests.Window;

/// <summary>
/// Runs the App in this process, in its own window on a private virtual screen where one can be
/// started (so no real mouse reaches the scene), and keeps the last frame of each scene it ran.
/// Each run gets a fresh data directory, so the game starts from no save file.
/// </summary>
public sealed class AppWindowSession : IDisposable
{
    /// <summary>Frames each scene runs before its screenshot.</summary>
    public const int Frames = 30;
    public const int Width = 540;
    public const int Height = 960;

    private readonly DisplayThread thread = new(preferOwnServer: true);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ragdrag-window-tests-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, PngImage> screenshots = new(StringComparer.Ordinal);

    /// <summary>The last of <see cref="Frames"/> frames of <paramref name="scene"/>; the App runs once per scene.</summary>
    public PngImage Screenshot(string scene)
    {
        if (screenshots.TryGetValue(scene, out var shot)) return shot;
        var file = Path.Combine(folder, scene + ".png");
        var error = new StringWriter();
        string[] args = ["--scene", scene, "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", file, "--data-dir", Path.Combine(folder, scene)];
        int code = thread.Run(() => AppMain.Run(args, TextWriter.Null, error));
        Assert.True(code == AppMain.Success, $"The App exited {code} for scene {scene}: {error}");
        shot = PngImage.Read(file);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        screenshots[scene] = shot;
        return shot;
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
