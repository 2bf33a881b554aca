using BenchmarkDotNet.Attributes;
using Ragdrag.Platform;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Hosting;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Bench;

/// <summary>
/// One 1/60 s frame of active ragdolls: every ragdoll's and joint's physics-step hooks, the physics
/// step with its collision hooks, and the animators. Either N copies of the shipped ragdoll standing
/// on a floor (rows of ten, 1.2 m apart along x, rows 2 m apart along z), or a level of the real game
/// scene (its HUD and level loop included; headless, so nothing is drawn). One operation is one frame
/// with exactly one physics step; the allocated column should read nothing.
/// </summary>
[MemoryDiagnoser]
public class RagdollBenchmarks
{
    private const int WarmUpFrames = 180;

    private HeadlessHost host = null!;
    private string? dataDirectory;

    [Params("10 standing", "50 standing", "100 standing", "level 2", "level 4", "level 6")]
    public string Case { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        if (Case.StartsWith("level", StringComparison.Ordinal)) SetUpLevel(int.Parse(Case["level ".Length..]));
        else SetUpStanding(int.Parse(Case[..Case.IndexOf(' ')]));
        host.RunFrames(WarmUpFrames);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        if (dataDirectory is not null && Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
    }

    [Benchmark]
    public void Frame() => host.RunFrame();

    private void SetUpStanding(int count) => host = StandingCrowd.Create(count);

    private void SetUpLevel(int level)
    {
        dataDirectory = Path.Combine(Path.GetTempPath(), "ragdrag-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new EngineOptions { LogToConsole = false, DataDirectory = dataDirectory });
        host.Engine.SetService(new LevelOverride(level));
        ResourceStore.Current.LoadScene("Scenes/Game");
    }
}
