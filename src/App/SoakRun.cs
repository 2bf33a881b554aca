using System.Globalization;
using System.Numerics;
using Ragdrag.Platform;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Hosting;
using Ragdrag.Platform.Input;
using Ragdrag.Platform.Physics;
using Ragdrag.Platform.Rendering;

namespace Ragdrag.App;

/// <summary>
/// A long headless run of the game scene in a development build under seeded random input: pointer
/// drags and flings anywhere on the screen, and every key the game reads, the debug keys included, so
/// the levels keep changing. Every frame it checks every active body for non-finite values; it counts
/// the error lines logged and samples the managed heap.
/// </summary>
internal sealed class SoakRun
{
    /// <summary>The ad start-up's line for a build without an SDK key, which a soak build is by design.</summary>
    public const string NoSdkKeyLine = "No VantraSDK Key. Iniialization Skipped.";

    private static readonly Key[] Keys =
        [Key.R, Key.Up, Key.Down, Key.Left, Key.Right, Key.D, Key.F, Key.B, Key.Space, Key.Tab, Key.P, Key.L, Key.S, Key.T, Key.Enter, Key.Escape];

    private const string LevelStartPrefix = "[GameManager.CoStartLevel] Level:";

    private readonly Random random;
    private readonly List<Rigidbody> bodies = new();
    private readonly HashSet<int> levels = new();
    private int dragFramesLeft;
    private Vector2 pointer;
    private Vector2 pointerVelocity;
    private Key heldKey;

    private SoakRun(int seed) => random = new Random(seed);

    /// <summary>What a run saw.</summary>
    public sealed record Result(
        long Frames, int Errors, IReadOnlyList<string> FirstErrors, long NonFiniteFrames, string? FirstNonFinite,
        int LevelStarts, int DistinctLevels, long HeapStartBytes, long HeapEndBytes, long HeapPeakBytes, TimeSpan Elapsed)
    {
        public bool Passed => Errors == 0 && NonFiniteFrames == 0;
    }

    /// <summary>Runs <paramref name="frames"/> frames with <paramref name="dataDirectory"/> as the data directory; progress lines go to <paramref name="progress"/>.</summary>
    public static Result Run(long frames, int seed, string dataDirectory, TextWriter? progress = null)
        => new SoakRun(seed).RunFrames(frames, dataDirectory, progress);

    private Result RunFrames(long frames, string dataDirectory, TextWriter? progress)
    {
        var options = new EngineOptions
        {
            DataDirectory = dataDirectory,
            IsDevelopmentBuild = true,
            LogToConsole = false,
            ContentRoot = ResourceStore.FindContentRoot(),
            RandomSeed = random.Next(),
        };
        using var host = new HeadlessHost(options) { Renderer = new HeadlessRenderer() };
        var engine = host.Engine;
        int errors = 0, levelStarts = 0;
        var firstErrors = new List<string>();
        engine.Log.Listener = line =>
        {
            if (line.Level == LogLevel.Error && line.Text != NoSdkKeyLine)
            {
                errors++;
                if (firstErrors.Count < 10) firstErrors.Add(line.Text);
            }
            else if (line.Text.StartsWith(LevelStartPrefix, StringComparison.Ordinal))
            {
                levelStarts++;
                levels.Add(int.Parse(line.Text.AsSpan(LevelStartPrefix.Length), CultureInfo.InvariantCulture));
            }
        };
        RenderPipeline.For(engine).Features.Add(new MyRenderPassFeature());
        ResourceStore.Current.LoadScene("Scenes/Game");
        pointer = new Vector2(engine.Screen.Width / 2f, engine.Screen.Height / 2f);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        long heapStart = 0, heapPeak = 0, nonFiniteFrames = 0;
        string? firstNonFinite = null;
        long sampleEvery = Math.Max(frames / 100, 1);
        long warmUp = Math.Min(600, frames / 10);
        for (long frame = 1; frame <= frames; frame++)
        {
            NextInput(host.Input, engine.Screen);
            host.RunFrame();
            if (FindNonFinite(engine.Scene) is { } where)
            {
                nonFiniteFrames++;
                firstNonFinite ??= $"frame {frame}: {where}";
            }
            if (frame == warmUp) heapStart = GC.GetTotalMemory(forceFullCollection: true);
            if (frame % sampleEvery == 0)
            {
                heapPeak = Math.Max(heapPeak, GC.GetTotalMemory(forceFullCollection: false));
                progress?.WriteLine($"soak: frame {frame}/{frames}, errors {errors}, non-finite frames {nonFiniteFrames}, heap {Megabytes(GC.GetTotalMemory(false))}");
            }
        }
        long heapEnd = GC.GetTotalMemory(forceFullCollection: true);
        // With fewer frames than the warm-up, the end is the only sample there is.
        if (heapStart == 0) heapStart = heapEnd;
        return new Result(frames, errors, firstErrors, nonFiniteFrames, firstNonFinite, levelStarts, DistinctTemplates(engine.Scene),
            heapStart, heapEnd, Math.Max(heapPeak, heapEnd), clock.Elapsed);
    }

    /// <summary>Random drags and flings, and now and then one key, so each frame holds at most one pointer change and one key.</summary>
    private void NextInput(ScriptedInput input, ScreenInfo screen)
    {
        if (heldKey != Key.None)
        {
            input.KeyUp(heldKey);
            heldKey = Key.None;
        }
        else if (random.Next(240) == 0)
        {
            heldKey = Keys[random.Next(Keys.Length)];
            input.KeyDown(heldKey);
        }

        if (dragFramesLeft > 0)
        {
            // A fling speeds up toward its end; a drag wanders.
            pointerVelocity += new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 12f;
            pointer = Vector2.Clamp(pointer + pointerVelocity, Vector2.Zero, new Vector2(screen.Width, screen.Height));
            if (--dragFramesLeft == 0) input.PointerUp(pointer);
            else input.PointerMove(pointer);
        }
        else if (random.Next(30) == 0)
        {
            pointer = new Vector2(random.NextSingle() * screen.Width, random.NextSingle() * screen.Height);
            bool fling = random.Next(3) == 0;
            pointerVelocity = fling ? new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 160f : Vector2.Zero;
            dragFramesLeft = fling ? 2 + random.Next(6) : 1 + random.Next(90);
            input.PointerDown(pointer);
        }
    }

    /// <summary>The path and value of the first active body with a non-finite pose or velocity, or null.</summary>
    private string? FindNonFinite(Platform.Scene.Scene scene)
    {
        bodies.Clear();
        scene.FindAll(bodies);
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.Transform;
            if (!Finite(t.Position)) return $"{rb.SceneObject.Path} position {t.Position}";
            var q = t.Rotation;
            if (!float.IsFinite(q.X + q.Y + q.Z + q.W)) return $"{rb.SceneObject.Path} rotation {q}";
            if (!Finite(rb.Velocity)) return $"{rb.SceneObject.Path} velocity {rb.Velocity}";
            if (!Finite(rb.AngularVelocity)) return $"{rb.SceneObject.Path} angular velocity {rb.AngularVelocity}";
        }
        return null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private int DistinctTemplates(Platform.Scene.Scene scene)
    {
        int templates = scene.FindFirst<LevelManager>(includeInactive: true)?.maxLevel ?? 0;
        if (templates <= 0) return levels.Count;
        var seen = new HashSet<int>();
        foreach (int level in levels) seen.Add((level - 1) % templates);
        return seen.Count;
    }

    public static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture) + " MB";
}
