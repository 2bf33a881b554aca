using Ragdrag.Platform.Diagnostics;
using Ragdrag.Platform.Hosting;
using Ragdrag.Platform.Physics;
using Ragdrag.Platform.Raylib;

namespace Ragdrag.Bench.Targets;

/// <summary>
/// Every performance target side by side in one run, as a table of figures and ratios:
/// <c>dotnet run -c Release --project bench/Bench -- targets</c>. Wall-clock medians on this
/// machine, so they move a little from run to run; the bytes are exact.
/// </summary>
internal static class TargetReport
{
    private const float Step = 1f / 60f;
    private const int StandUpFrames = 180;

    public static int Run(string[] args)
    {
        if (args.Length == 1 && args[0] == "window")
        {
            Multisampling();
            return 0;
        }
        string? app = null;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--app") app = args[i + 1];
        if (args.Length >= 1 && args[0] == "startup")
        {
            StartUpTimes(app);
            return 0;
        }
        if (args.Length == 1 && args[0] == "threads")
        {
            Crossover();
            return 0;
        }
        if (args.Length == 1 && args[0] == "layer")
        {
            foreach (int n in new[] { 10, 100, 1000 }) LayerVersusRaw(n);
            return 0;
        }
        if (args.Length >= 2 && args[0] == "profile")
        {
            Profile(args[1..]);
            return 0;
        }
        if (args.Length == 1 && args[0] == "frames")
        {
            WholeFrames();
            return 0;
        }
        if (args.Length == 1 && args[0] == "shares")
        {
            AllShares();
            return 0;
        }
        if (args.Length == 1 && args[0] == "drawn")
        {
            foreach (int n in new[] { 100, 1000 }) DrawnPoses(n);
            return 0;
        }
        if (args.Length == 1 && args[0] == "sleeping")
        {
            foreach (int n in new[] { 200, 2000 }) SleepingStep(n);
            return 0;
        }
        if (args.Length == 1 && args[0] == "softbody")
        {
            SoftBodies();
            return 0;
        }
        Console.WriteLine($"Machine: {Environment.ProcessorCount} cores, .NET {Environment.Version}");
        Console.WriteLine();
        Console.WriteLine("| target | figure | limit | met |");
        Console.WriteLine("|---|---|---|---|");
        foreach (int n in new[] { 10, 100, 1000 }) LayerVersusRaw(n);
        WholeFrames();
        AllShares();
        foreach (int n in new[] { 100, 1000 }) DrawnPoses(n);
        foreach (int n in new[] { 200, 2000 }) SleepingStep(n);
        Crossover();
        SoftBodies();
        Multisampling();
        StartUpTimes(app);
        return 0;
    }

    /// <summary>
    /// Start-up to the first frame with 30 level templates, whole process: of the App given by
    /// <c>--app PATH</c> (the published player's build, say), else of the Release build beside this one.
    /// </summary>
    private static void StartUpTimes(string? app)
    {
        app ??= Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/App/bin/Release/net10.0/Ragdrag"));
        if (!File.Exists(app))
        {
            Row("start-up", $"no App at {app} (build it: dotnet build src/App -c Release, or pass --app PATH)", "0.15 s / 0.35 s", false);
            return;
        }
        int levels = int.TryParse(Environment.GetEnvironmentVariable("RAGDRAG_BENCH_LEVELS"), out int l) ? l : 30;
        var content = StartUp.ContentWithLevels(levels);
        try
        {
            double headless = StartUp.MedianSeconds(app, $"--headless --frames 1 --content {content}");
            Row($"start-up to the first frame, headless, {levels} level templates ({Path.GetFileName(Path.GetDirectoryName(app))})", $"{headless:F3} s", "0.15 s", headless <= 0.15);
            if (Environment.GetEnvironmentVariable("DISPLAY") is null)
            {
                Row("start-up to the first window frame, 30 level templates", "no display (run under xvfb-run -a)", "0.35 s", false);
                return;
            }
            double window = StartUp.MedianSeconds(app, $"--frames 1 --content {content}");
            Row($"start-up to the first window frame and exit, {levels} level templates", $"{window:F3} s", "0.35 s", window <= 0.35);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>A step of rows of jointed boxes that all sleep: the layer's own work for bodies the solver skips.</summary>
    private static void SleepingStep(int rows)
    {
        var bodies = new List<Rigidbody>();
        using var host = SleepingRows.Create(rows, bodies);
        var layer = PhysicsWorld.Find(host.Engine.Scene)!;
        host.RunFrames(600);
        int awake = 0;
        foreach (var body in bodies)
            if (!body.IsSleeping) awake++;
        var before = PhaseTimes(layer);
        var step = Timing.Of(() => { layer.Step(Step); layer.DispatchEvents(); }, 20, rows >= 1000 ? 100 : 300);
        string shares = Shares(layer, before, "F0", out _);
        Row($"layer step, {rows} sleeping rows of 5 jointed boxes ({layer.BodyCount} bodies, {awake} awake)",
            $"{step.MedianMs:F3} ms (fastest {step.MinMs:F3} ms), {step.BytesPerCall} B; {shares}", "-", step.BytesPerCall == 0);
    }

    private static double[] PhaseTimes(PhysicsWorld layer)
    {
        var phases = Enum.GetValues<StepPhase>();
        var times = new double[phases.Length];
        for (int p = 0; p < phases.Length; p++) times[p] = layer.PhaseSeconds(phases[p]);
        return times;
    }

    /// <summary>Each phase's share of the time spent since <paramref name="before"/>; <paramref name="total"/> is that time in seconds.</summary>
    private static string Shares(PhysicsWorld layer, double[] before, string format, out double total)
    {
        var spent = PhaseTimes(layer);
        total = 0;
        for (int p = 0; p < spent.Length; p++) total += spent[p] -= before[p];
        var phases = Enum.GetValues<StepPhase>();
        var cells = new List<string>();
        for (int p = 0; p < phases.Length; p++) cells.Add($"{phases[p]} {(spent[p] / total * 100).ToString(format)} %");
        return string.Join(", ", cells);
    }

    /// <summary>A settled pile of 1,000 soft bodies of 10 points; the hash of its state after the timed steps shows whether the output changed.</summary>
    private static void SoftBodies()
    {
        using var pile = new SoftBodyPile(1000, 10, settleSteps: 600);
        ulong hash = pile.Hash();
        var step = Timing.Of(pile.Step, 20, 100);
        Row("soft bodies, 1,000 of 10 points, one step", $"{step.MedianMs:F3} ms, {step.BytesPerCall} B (state after settling: hash 0x{hash:X16})", "5 ms", step.MedianMs <= 5.0);
    }

    /// <summary>What window multisampling costs per frame; the 3D image is drawn into a capture target without it.</summary>
    private static void Multisampling()
    {
        var with = WindowFrames.Measure(multisampling: true);
        var without = WindowFrames.Measure(multisampling: false);
        if (with is not { } a || without is not { } b)
        {
            Row("window frame, multisampling on / off", "no display (run under xvfb-run -a)", "off unless the image gets it", false);
            return;
        }
        Row("window frame, multisampling on / off (level 1)", $"{a.MedianMs:F3} / {b.MedianMs:F3} ms: {a.MedianMs - b.MedianMs:F3} ms a frame", "off unless the image gets it",
            !new WindowSettings().Multisampling);
    }

    /// <summary>Layer steps on one thread against worker threads, for small crowds: where the default threshold should sit.</summary>
    private static void Crossover()
    {
        var cells = new List<string>();
        int lastSingle = 0, firstWorkers = int.MaxValue;
        foreach (int n in new[] { 1, 4, 10, 13, 14, 15, 16, 17, 20 })
        {
            using var host = StandingCrowd.Create(n);
            host.RunFrames(StandUpFrames);
            var settings = PhysicsSettings.Of(host.Engine);
            var layer = PhysicsWorld.Find(host.Engine.Scene)!;
            var (single, multi) = Timing.Compare(
                () => { settings.MultithreadingMinBodies = int.MaxValue; layer.Step(Step); },
                () => { settings.MultithreadingMinBodies = 0; layer.Step(Step); }, 30, 300);
            int bodies = n * 15;
            cells.Add($"{bodies} bodies {single.MedianMs:F3}/{multi.MedianMs:F3}");
            if (multi.MedianMs < single.MedianMs) firstWorkers = Math.Min(firstWorkers, bodies);
            else if (firstWorkers == int.MaxValue) lastSingle = bodies;
        }
        int threshold = new PhysicsSettings().MultithreadingMinBodies;
        Row($"threading crossover (one thread / workers, ms); default from {threshold} bodies", string.Join("; ", cells),
            "default between the last size one thread won and the first workers won", threshold > lastSingle && threshold <= firstWorkers);
    }

    private static void Row(string target, string figure, string limit, bool met)
        => Console.WriteLine($"| {target} | {figure} | {limit} | {(met ? "yes" : "NO")} |");

    /// <summary>The layer's step against the raw solver's, both from the same standing crowd, on one thread and on worker threads.</summary>
    private static void LayerVersusRaw(int count)
    {
        using var host = StandingCrowd.Create(count);
        host.RunFrames(StandUpFrames);
        var scene = host.Engine.Scene;
        var settings = PhysicsSettings.Of(host.Engine);
        var layer = PhysicsWorld.Find(scene)!;
        int samples = count >= 1000 ? 60 : 300;
        foreach (var (mode, threshold) in new[] { ("one thread", int.MaxValue), ("workers", 0) })
        {
            settings.MultithreadingMinBodies = threshold;
            using var raw = new RawRagdollWorld(scene, settings);
            var (layerTime, rawTime) = Timing.Compare(() => { layer.Step(Step); layer.DispatchEvents(); }, () => raw.Step(Step), 30, samples);
            double ratio = layerTime.MedianMs / rawTime.MedianMs;
            Row($"layer vs raw step, {count} ragdolls ({raw.BodyCount} bodies), {mode}",
                $"median {layerTime.MedianMs:F3} / {rawTime.MedianMs:F3} ms = {ratio:F2}x (fastest {layerTime.MinMs:F3} / {rawTime.MinMs:F3} ms = {layerTime.MinMs / rawTime.MinMs:F2}x), {layerTime.BytesPerCall} B",
                "1.15x, 0 B", ratio <= 1.15 && layerTime.BytesPerCall == 0);
        }
        settings.MultithreadingMinBodies = new PhysicsSettings().MultithreadingMinBodies;
    }

    /// <summary>
    /// Runs one workload for a while with nothing else, for a sampling profiler:
    /// <c>profile layer|frame COUNT [one|workers] [SECONDS] [breakable]</c> (the layer's step alone, or the
    /// whole headless frame; <c>breakable</c> gives every joint a break force).
    /// </summary>
    private static void Profile(string[] args)
    {
        int count = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000;
        bool workers = args.Length <= 2 || args[2] != "one";
        double seconds = args.Length > 3 ? double.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 10;
        using var host = StandingCrowd.Create(count, breakableJoints: args.Length > 4 && args[4] == "breakable");
        host.RunFrames(StandUpFrames);
        var settings = PhysicsSettings.Of(host.Engine);
        settings.MultithreadingMinBodies = workers ? 0 : int.MaxValue;
        var layer = PhysicsWorld.Find(host.Engine.Scene)!;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int runs = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (args[0] == "frame") host.RunFrame();
            else { layer.Step(Step); layer.DispatchEvents(); }
            runs++;
        }
        Console.WriteLine($"{args[0]} of {count} ragdolls, {(workers ? "workers" : "one thread")}: {clock.Elapsed.TotalMilliseconds / runs:F3} ms each over {runs}");
    }

    /// <summary>The shares of the step of 100 and 1,000 ragdolls, then of the same crowds with every joint breakable.</summary>
    private static void AllShares()
    {
        foreach (bool breakable in new[] { false, true })
            foreach (int n in new[] { 100, 1000 }) StepShares(n, breakable);
    }

    /// <summary>The share of each part of the layer's step, one thread and worker threads.</summary>
    private static void StepShares(int count, bool breakableJoints = false)
    {
        using var host = StandingCrowd.Create(count, breakableJoints);
        host.RunFrames(StandUpFrames);
        var settings = PhysicsSettings.Of(host.Engine);
        var layer = PhysicsWorld.Find(host.Engine.Scene)!;
        foreach (var (mode, threshold) in new[] { ("one thread", int.MaxValue), ("workers", 0) })
        {
            settings.MultithreadingMinBodies = threshold;
            for (int i = 0; i < 30; i++) layer.Step(Step);
            var before = PhaseTimes(layer);
            int steps = count >= 1000 ? 60 : 300;
            for (int i = 0; i < steps; i++) { layer.Step(Step); layer.DispatchEvents(); }
            string shares = Shares(layer, before, "F1", out double total);
            string crowd = breakableJoints ? $"{count} ragdolls with breakable joints" : $"{count} ragdolls";
            Row($"share of the step, {crowd}, {mode} ({total / steps * 1000:F3} ms a step)", shares, "-", true);
        }
        settings.MultithreadingMinBodies = new PhysicsSettings().MultithreadingMinBodies;
    }

    /// <summary>
    /// What drawing between steps costs a frame: placing every moving body between its last two
    /// steps, and reading each body's drawn matrix as a renderer does.
    /// </summary>
    private static void DrawnPoses(int count)
    {
        using var host = StandingCrowd.Create(count);
        host.RunFrames(StandUpFrames);
        var layer = PhysicsWorld.Find(host.Engine.Scene)!;
        var parts = new List<Rigidbody>();
        host.Engine.Scene.FindAll(parts);
        var sink = System.Numerics.Matrix4x4.Identity;
        var drawn = Timing.Of(() =>
        {
            layer.PrepareDrawnPoses(0.5f);
            for (int i = 0; i < parts.Count; i++) sink = parts[i].Transform.DrawnLocalToWorldMatrix;
        }, 30, count >= 1000 ? 200 : 1000);
        GC.KeepAlive(sink);
        Row($"drawn poses between steps, {count} ragdolls ({parts.Count} bodies), a frame", $"{drawn.MedianMs:F3} ms, {drawn.BytesPerCall} B", "0 B", drawn.BytesPerCall == 0);
    }

    /// <summary>Whole headless frames of 10, 100 and 1,000 standing ragdolls, and how the cost per ragdoll grows between 10 and 1,000.</summary>
    private static void WholeFrames()
    {
        double ten = WholeFrame(10, double.PositiveInfinity);
        WholeFrame(100, 1.0);
        double thousand = WholeFrame(1000, 8.3);
        // Frame time ~ count^k: k = 1 is linear.
        double exponent = Math.Log(thousand / ten) / Math.Log(100.0);
        Row("growth of the frame from 10 to 1,000 ragdolls (time ~ count^k)", $"k = {exponent:F2}", "k <= 1", exponent <= 1.0);
    }

    private static double WholeFrame(int count, double limitMs)
    {
        using var host = StandingCrowd.Create(count);
        host.RunFrames(StandUpFrames);
        var frame = Timing.Of(host.RunFrame, 30, count >= 1000 ? 120 : 600);
        Row($"whole frame, {count} standing ragdolls", $"{frame.MedianMs:F3} ms, {frame.BytesPerCall} B",
            double.IsFinite(limitMs) ? $"{limitMs} ms, 0 B" : "0 B", frame.MedianMs <= limitMs && frame.BytesPerCall == 0);
        Row("game side of that frame (all but the world step and the drawn poses)", GameSide(host, count, count >= 1000 ? 120 : 600), "-", true);
        return frame.MedianMs;
    }

    /// <summary>
    /// Median of a frame's work outside the physics layer's step and its placing of drawn poses (the
    /// hooks, the animators, the loop itself), and the mean of its parts: physics-step hooks, physics
    /// hooks (the layer's event dispatch with the collision hooks), frame hooks and the rest.
    /// </summary>
    private static string GameSide(HeadlessHost host, int count, int frames)
    {
        var timings = new FrameTimings(frames);
        host.Engine.Loop.Timings = timings;
        host.RunFrames(frames + 1);
        host.Engine.Loop.Timings = null;
        var game = new double[timings.Count];
        for (int age = 0; age < game.Length; age++)
            game[age] = timings.WorkMilliseconds(age) - timings.Milliseconds(age, FrameSection.WorldStep) - timings.Milliseconds(age, FrameSection.DrawnPoses);
        Array.Sort(game);
        double median = game[game.Length / 2];
        float stepHooks = timings.MeanMilliseconds(FrameSection.StepHooks), physicsHooks = timings.MeanMilliseconds(FrameSection.PhysicsHooks);
        float frame = timings.MeanMilliseconds(FrameSection.Frame);
        double rest = game.Average() - stepHooks - physicsHooks - frame;
        return $"{median:F3} ms, {median / count * 1000:F2} us a ragdoll (means: step hooks {stepHooks:F3}, physics hooks {physicsHooks:F3}, frame hooks {frame:F3}, the rest {rest:F3} ms)";
    }
}
