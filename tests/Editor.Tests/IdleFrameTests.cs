using Ragdrag.Platform.Diagnostics;

namespace Ragdrag.Editor.Tests;

/// <summary>An editing frame in which nothing happens allocates nothing, with or without a selection and its handles.</summary>
public sealed class IdleFrameTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("Crate")]
    [InlineData("Player/Ragdoll")]
    public void An_idle_editing_frame_allocates_nothing(string? selected)
    {
        using var session = new EditorSession("1");
        session.Editor.Select(selected);
        session.RunFrames(3);
        Assert.Equal(selected, session.Editor.Selected);

        int allocating = Allocations.AllocatingSamples(() => session.RunFrames(10), warmUps: 2);

        Assert.InRange(allocating, 0, Allocations.NoiseSamples);
    }
}
