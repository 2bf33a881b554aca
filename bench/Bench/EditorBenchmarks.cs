using BenchmarkDotNet.Attributes;
using Ragdrag.Editor;
using Ragdrag.Platform;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Hosting;
using System.Numerics;

namespace Ragdrag.Bench;

/// <summary>
/// One headless frame of the level editor on a level of 30 pieces (a ragdoll, the ground and 28
/// crates and blocks placed from the palette): idle with nothing selected, idle with a selection and
/// its handles, and a frame of a move handle dragging the selection (the shown copy follows the
/// pointer), and a frame that makes an edit (the selection moved: the file written, the shown copy
/// made again). The target is under 2 ms a frame; idle frames allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EditorBenchmarks
{
    private HeadlessHost host = null!;
    private LevelEditor editor = null!;
    private string dataDirectory = "";
    private Vector2 from, to;
    private int frame;

    [Params("idle", "selected", "dragging", "edit")]
    public string Case { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        dataDirectory = Path.Combine(Path.GetTempPath(), "ragdrag-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new EngineOptions { LogToConsole = false, DataDirectory = dataDirectory });
        var level = EditorStart.Prepare(host.Engine, "", out var place, out var problem) ?? throw new InvalidOperationException(problem);
        ResourceStore.Current.LoadScene("Scenes/Game");
        editor = EditorStart.Open(host.Engine, level, place);
        host.RunUntil(() => editor.IsReady, 100);
        editor.PlaceAt(editor.Palette.First(e => e.Label == "Ragdoll"), new Vector2(0f, 0f));
        editor.PlaceAt(editor.Palette.First(e => e.Label == "Ground block"), new Vector2(0f, -0.5f));
        var crate = editor.Palette.First(e => e.Label == "Crate");
        var block = editor.Palette.First(e => e.Label == "Block");
        for (int i = 0; i < 28; i++) editor.PlaceAt(i % 2 == 0 ? crate : block, new Vector2(-2.5f + (i % 7) * 0.8f, 1f + (i / 7) * 0.9f));
        host.RunFrames(3);
        editor.Select(Case == "idle" ? null : "Crate");
        // Undo steps of the edit case pile up for the run; each is one file text.
        host.RunFrames(3);
        var camera = Data.game!.mainCamera!;
        var p = camera.WorldToScreenPoint(LevelEdits.Find(editor.Level.Root, "Crate")!.Transform.Position);
        from = new Vector2(p.X, p.Y);
        to = from + new Vector2(60f, 40f);
        if (Case == "dragging") host.Input.PointerDown(from);
        host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        editor.Dispose();
        host.Dispose();
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
    }

    [Benchmark]
    public void Frame()
    {
        if (Case == "dragging") host.Input.PointerMove((++frame & 1) == 0 ? from : to);
        if (Case == "edit") editor.MoveSelected(new Vector2((++frame & 1) == 0 ? 1f : 1.5f, 2f));
        host.RunFrame();
    }
}
