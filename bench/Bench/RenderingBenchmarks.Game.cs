using System.Numerics;
using Ragdrag.Platform;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Rendering;

namespace Ragdrag.Bench;

/// <summary>
/// The real game scene in the window: level 1 with a part held (its highlight, the blob shadows, the
/// ringed HUD text and the hint), and the clear screen over the blurred capture. Each has a twin
/// with that feedback stripped, so the difference of the two is what it costs. Game time stands
/// still (time scale 0) so every frame shows the same picture; frame hooks and the render still
/// run in full.
/// </summary>
public partial class RenderingBenchmarks
{
    private const string GameDrag = "game: level 1, part held";
    private const string GameClear = "game: clear screen";
    private const string NoFeel = ", no feedback";

    private void SetUpGame()
    {
        RenderPipeline.For(engine).Features.Add(new MyRenderPassFeature());
        engine.SetService(new LevelOverride(1));
        ResourceStore.Current.LoadScene("Scenes/Game");
        host.RunFrame(1f / 60f);
        host.RunFrame(1f / 60f);
        var replay = new Ragdrag.Platform.Input.ScriptedInput();
        host.Input = replay;
        var crate = Data.game!.mainCamera!.WorldToScreenPoint(Data.level!.Transform.Find("Crate")!.Position);
        replay.PointerDown(new Vector2(crate.X, crate.Y));
        host.RunFrame(1f / 60f);
        if (Scene.StartsWith(GameClear, StringComparison.Ordinal))
        {
            Data.level.clearLevel = true;
            host.RunFrame(1f / 60f);
        }
        Time.TimeScale = 0f;
        for (int i = 0; i < 10; i++) host.RunFrame(1f / 60f);
        if (Scene.EndsWith(NoFeel, StringComparison.Ordinal)) new FeedbackSwitch().Off(engine.Scene);
    }
}
