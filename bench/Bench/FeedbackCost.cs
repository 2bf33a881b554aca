using System.Diagnostics;
using System.Numerics;
using Ragdrag.Platform;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Input;
using Ragdrag.Platform.Raylib;
using Ragdrag.Platform.Rendering;

namespace Ragdrag.Bench;

/// <summary>
/// What the game's feedback adds to a window frame at 540x960 (run under a virtual screen, which
/// draws with software GL: <c>xvfb-run -a dotnet run -c Release --project bench/Bench -- feedback-cost</c>).
/// In one window and one scene, short blocks of frames with the feedback on and off alternate, so
/// a busy machine slows both alike; each side's lower-quartile wall time and mean processor time
/// per frame (all threads, the rasteriser's included) and their differences are printed, with the
/// bytes allocated per frame.
/// </summary>
internal static class FeedbackCost
{
    private const int Rounds = 120, FramesPerBlock = 5;

    public static int Run()
    {
        Console.WriteLine("| frame | on: wall p25, CPU | off: wall p25, CPU | added: wall, CPU | bytes per frame (on) |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (bool clearScreen in new[] { false, true }) Measure(clearScreen);
        return 0;
    }

    private static void Measure(bool clearScreen)
    {
        using var window = RaylibWindow.Open(new WindowSettings { IsHidden = true });
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        using var renderer = new RaylibRenderer();
        var host = new RaylibWindowHost(window, engine, renderer) { ShowFrameRate = false };
        var input = new ScriptedInput();
        host.Input = input;
        RenderPipeline.For(engine).Features.Add(new MyRenderPassFeature());
        engine.SetService(new LevelOverride(1));
        ResourceStore.Current.LoadScene("Scenes/Game");
        Frames(host, 3);
        var crate = Data.game!.mainCamera!.WorldToScreenPoint(Data.level!.Transform.Find("Crate")!.Position);
        input.PointerDown(new Vector2(crate.X, crate.Y));
        Frames(host, 3);
        if (clearScreen) Data.level.clearLevel = true;
        Frames(host, 2);
        // Still time: every frame shows the same picture, the hooks and the render still run in full.
        Time.TimeScale = 0f;
        Frames(host, 30);

        var feedback = new FeedbackSwitch();
        var on = new List<double>(Rounds * FramesPerBlock);
        var off = new List<double>(Rounds * FramesPerBlock);
        long bytes = 0;
        var cpu = new double[2];
        var process = Process.GetCurrentProcess();
        for (int round = 0; round < Rounds; round++)
        {
            feedback.On();
            Frames(host, 2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            cpu[0] -= CpuMs(process);
            Timed(host, on);
            cpu[0] += CpuMs(process);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            feedback.Off(engine.Scene);
            Frames(host, 2);
            cpu[1] -= CpuMs(process);
            Timed(host, off);
            cpu[1] += CpuMs(process);
        }
        double a = Quartile(on), b = Quartile(off);
        int frames = Rounds * FramesPerBlock;
        double ca = cpu[0] / frames, cb = cpu[1] / frames;
        string what = clearScreen ? "clear screen over the blurred capture" : "level 1, part held, hint, shadows, ringed HUD";
        Console.WriteLine($"| {what} | {a:F2}, {ca:F2} ms | {b:F2}, {cb:F2} ms | {a - b:+0.00;-0.00}, {ca - cb:+0.00;-0.00} ms | {bytes / (double)frames:F1} B |");
    }

    private static void Frames(RaylibWindowHost host, int count)
    {
        for (int i = 0; i < count; i++) host.RunFrame(1f / 60f);
    }

    private static void Timed(RaylibWindowHost host, List<double> into)
    {
        for (int i = 0; i < FramesPerBlock; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(1f / 60f);
            into.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    /// <summary>The lower quartile: on a busy machine the frames that were not interrupted.</summary>
    private static double Quartile(List<double> values)
    {
        values.Sort();
        return values[values.Count / 4];
    }

    /// <summary>Processor time of every thread of this process (the software rasteriser's too), ms.</summary>
    private static double CpuMs(Process process)
    {
        process.Refresh();
        return process.TotalProcessorTime.TotalMilliseconds;
    }
}
