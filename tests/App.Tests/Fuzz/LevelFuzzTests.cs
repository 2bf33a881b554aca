using System.Globalization;
using Ragdrag.TestSupport;

namespace Ragdrag.App.Tests.Fuzz;

/// <summary>
/// Seeded mutations of the shipped level files, each started at its level: the App either refuses the
/// content (exit 3) or plays 60 frames (exit 0), never anything else, never with a stack trace or an
/// error line of unbounded length. Most cases run the App in this process (the same code as its
/// process, with the log read from log.txt); a few run it as its own process. RAGDRAG_FUZZ_CASES=N runs
/// N cases in this process instead of the default, RAGDRAG_FUZZ_SEED=S starts at another seed. It keeps
/// out of the window tests' way (their frames follow the wall clock, which a busy processor stretches).
/// </summary>
[Collection(Window.AppWindowCollection.Name)]
public sealed class LevelFuzzTests : IDisposable
{
    private const int DefaultCases = 240;
    private const int ProcessCases = 8;
    private const int Frames = 60;
    private const int MaxLineLength = 4096;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "ragdrag-fuzz-" + Guid.NewGuid().ToString("N"));
    private string ContentRoot => Path.Combine(folder, "content");

    public LevelFuzzTests() => ContentCopy.Into(ContentRoot);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static int Setting(string name, int fallback)
        => int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out int value) ? value : fallback;

    private static int FirstSeed => Setting("RAGDRAG_FUZZ_SEED", 1);

    private int LevelCount => Directory.GetFiles(Path.Combine(ContentRoot, "Levels"), "Level*.json").Length;

    /// <summary>The level a seed breaks, its file and its broken text.</summary>
    private (int Level, string File, string Original, string Broken) Case(int seed)
    {
        int level = 1 + (int)((uint)seed * 2654435761u % (uint)LevelCount);
        var file = Path.Combine(ContentRoot, "Levels", $"Level{level:00}.json");
        var original = File.ReadAllText(file);
        return (level, file, original, LevelMutator.Mutate(original, seed));
    }

    [Fact]
    public void MutatedLevelsAreRefusedOrPlayedInThisProcess()
    {
        int cases = Setting("RAGDRAG_FUZZ_CASES", DefaultCases);
        var failures = new List<string>();
        int refused = 0;
        for (int seed = FirstSeed; seed < FirstSeed + cases; seed++)
        {
            var (level, file, original, broken) = Case(seed);
            File.WriteAllText(file, broken);
            var data = Path.Combine(folder, "data-" + seed.ToString(CultureInfo.InvariantCulture));
            var error = new StringWriter();
            int code;
            try
            {
                code = AppMain.Run(["--headless", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--level", level.ToString(CultureInfo.InvariantCulture),
                    "--content", ContentRoot, "--data-dir", data], TextWriter.Null, error);
            }
            catch (Exception e)
            {
                failures.Add($"seed {seed} (Level{level:00}): escaped {e.GetType().Name}: {e.Message}");
                continue;
            }
            finally
            {
                File.WriteAllText(file, original);
            }
            var log = File.ReadAllText(Path.Combine(data, "log.txt"));
            if (code == AppMain.ContentError) refused++;
            Check($"seed {seed} (Level{level:00})", code, error.ToString(), log, failures);
            Directory.Delete(data, recursive: true);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
        // The mutations must reach both sides, or the test proves little.
        Assert.InRange(refused, cases / 10, cases - cases / 10);
    }

    [Fact]
    public void MutatedLevelsAreRefusedOrPlayedByTheAppProcess()
    {
        var failures = new List<string>();
        using var app = new AppProcess();
        for (int seed = FirstSeed + 100_000; seed < FirstSeed + 100_000 + ProcessCases; seed++)
        {
            var (level, file, original, broken) = Case(seed);
            var template = $"Levels/Level{level:00}";
            app.WriteTemplate(template, broken);
            var (code, _, error) = app.Run(["--headless", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--level", level.ToString(CultureInfo.InvariantCulture), "--data-dir", app.DataDirectory]);
            app.WriteTemplate(template, original);
            Check($"seed {seed} (Level{level:00})", code, error, app.LogText, failures);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static void Check(string what, int code, string error, string log, List<string> failures)
    {
        if (code is not (AppMain.Success or AppMain.ContentError)) failures.Add($"{what}: exit {code}: {Excerpt(error)}");
        foreach (var text in new[] { error, log })
        {
            if (text.Contains("   at ", StringComparison.Ordinal)) failures.Add($"{what}: a stack trace: {Excerpt(text[text.IndexOf("   at ", StringComparison.Ordinal)..])}");
            foreach (var line in text.Split('\n'))
                if (line.Length > MaxLineLength) failures.Add($"{what}: a line of {line.Length} characters: {Excerpt(line)}");
        }
        if (code == AppMain.Success && !log.Contains("[GameManager.CoStartLevel] Level:", StringComparison.Ordinal))
            failures.Add($"{what}: exit 0 without a level started");
    }

    private static string Excerpt(string text) => Ragdrag.Platform.Excerpt.Of(text, 300);
}
