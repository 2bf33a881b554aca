/*
 * Loads the Crowd scene in a headless host and checks what its arena drops: how many ragdolls,
 * whether they stand inside the walls, what the label says and what a frame allocates. Load hands
 * over the count, if there is one, and returns the arena before a frame has run; each scene test
 * then runs frames and compares the arena's own figures with the scene's root objects. The host
 * and its captured log belong to one test and go with Dispose.
 */
using Ragdrag.Platform.Content;

namespace Ragdrag.Game.Tests.Crowd;

/// <summary>The shipped crowd scene, run headless.</summary>
public sealed class CrowdSceneTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { LogToConsole = false });
    private readonly List<LogLine> log = new();

    public CrowdSceneTests() => host.Engine.Log.Captured = log;

    public void Dispose() => host.Dispose();

    private CrowdArena Load(int? count)
    {
        // The count is set before the scene loads, so the arena finds it there from its first
        // frame; with null no service is set and the scene's own count holds.
        if (count is int n) host.Engine.SetService(new CrowdSize(n));
        ResourceStore.Current.LoadScene("Scenes/Crowd");
        return host.Engine.Scene.Find("Arena")!.GetComponent<CrowdArena>()!;
    }

    private List<SceneObject> Ragdolls()
        => host.Engine.Scene.RootObjects.Where(o => o.GetComponent<ActiveRagdoll>() is not null).ToList();

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void The_run_s_count_of_ragdolls_drops_in_and_stands_inside_the_walls(int count)
    {
        var arena = Load(count);
        host.RunSeconds(3f);

        var ragdolls = Ragdolls();
        Assert.Equal(count, arena.Spawned);
        Assert.Equal(count, ragdolls.Count);
        var floor = host.Engine.Scene.Find("Arena/Floor")!.Transform;
        foreach (var ragdoll in ragdolls)
        {
            var head = ragdoll.Transform.Find("RealBody/Hips/Spine/Chest/Head")!.Position;
            Assert.True(head.Y > 1.3f, $"{ragdoll.Name}'s head is at {head.Y:F2} m: it should stand");
            // Half the floor's scale is its reach from the origin, so the check takes the floor to
            // be centred there.
            Assert.True(MathF.Abs(head.X) < floor.LossyScale.X / 2f && MathF.Abs(head.Z) < floor.LossyScale.Z / 2f, $"{ragdoll.Name} left the arena: {head}");
        }
        Assert.Equal($"{count} ragdolls", host.Engine.Scene.Find("Canvas/Label")!.GetComponent<Text>()!.text.Split('\n')[0]);
        Assert.True(arena.MeanFrameMs > 0);
        Assert.Empty(log.FindAll(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void A_frame_of_the_crowd_allocates_nothing_while_its_label_shows_the_frame_time()
    {
        var arena = Load(count: 4);
        var label = host.Engine.Scene.Find("Canvas/Label")!.GetComponent<Text>()!;
        // These frames let the ragdolls spawn and the first allocations pass before the measuring
        // starts.
        host.RunFrames(120);
        int allocating = Ragdrag.Platform.Diagnostics.Allocations.AllocatingSamples(() => host.RunFrames(30));
        Assert.InRange(allocating, 0, Ragdrag.Platform.Diagnostics.Allocations.NoiseSamples);
        var shown = label.text.Split('\n')[1];
        Assert.EndsWith(" ms a frame", shown);
        double ms = double.Parse(shown[..shown.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture);
        // A label with one decimal is off by at most half a tenth: a mean of 3.14 shown as 3.1
        // differs by 0.04. The 1e-9 covers floating-point error.
        Assert.True(Math.Abs(ms - arena.MeanFrameMs) <= 0.05 + 1e-9, $"the label reads {shown}, the mean is {arena.MeanFrameMs} ms");
    }

    [Fact]
    public void Without_a_count_for_the_run_the_scene_drops_its_own_hundred()
    {
        var arena = Load(count: null);
        host.RunFrames(1);
        Assert.Equal(100, arena.Spawned);
        Assert.Equal(100, Ragdolls().Count);
    }

    [Fact]
    public void A_missing_ragdoll_template_is_named_in_an_error_and_nothing_drops()
    {
        var arena = Load(count: 5);
        // The name can still be changed here because nothing spawns until the first frame runs.
        arena.ragdoll = "Ragdolls/Nobody";
        host.RunFrames(2);
        Assert.Equal(0, arena.Spawned);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text.Contains("'Ragdolls/Nobody'"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(CrowdSize.Max + 1)]
    public void A_count_outside_1_to_the_most_is_refused(int count)
        => Assert.Throws<ArgumentOutOfRangeException>(() => new CrowdSize(count));
}
