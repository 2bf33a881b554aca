/*
 * Checks a burst of drops on a headless host: where it starts, how it fades and ends, how its mesh
 * is built, and whether its later frames allocate. The constructor hangs a burst of 12 particles
 * on a parent in the scene; each test then runs frames and reads the renderer, the mesh or the
 * particle positions. xUnit builds a new instance for each test, so no burst is carried over.
 */
using Ragdrag.Platform.Diagnostics;
using Ragdrag.Platform.Rendering;

namespace Ragdrag.Platform.Tests.Rendering;

[Collection(QuietAllocationCollection.Name)]
public sealed class ParticleBurstTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { LogToConsole = false });
    private readonly SceneObject parent;
    private readonly SceneObject burstObject;
    private readonly ParticleBurst burst;

    public ParticleBurstTests()
    {
        parent = host.Engine.Scene.CreateObject("Arm");
        parent.Transform.Position = new Vector3(1, 2, 0);
        burstObject = new SceneObject("Blood");
        burstObject.AddComponent<MeshFilter>();
        burstObject.AddComponent<MeshRenderer>();
        burst = burstObject.AddComponent<ParticleBurst>();
        burst.count = 12;
        // With worldPositionStays false the burst keeps its local zero and so stands at the
        // parent's (1, 2, 0), the point the distances are measured from. Attaching comes last, so
        // it enters the scene with its components and count already set.
        burstObject.Transform.SetParent(parent.Transform, worldPositionStays: false);
    }

    public void Dispose() => host.Dispose();

    private MeshRenderer Renderer => burstObject.GetComponent<MeshRenderer>()!;

    [Fact]
    public void ItSplashesOutOfItsPlace_FallsAndFadesOverHalfASecond_ThenRemovesItself()
    {
        host.RunFrame();
        Assert.InRange(Renderer.color.A, 0.96f, 1f);
        for (int p = 0; p < 12; p++) Assert.True(Vector3.Distance(new Vector3(1, 2, 0), burst.GetParticlePosition(p)) < 0.05f);

        host.RunSeconds(0.25f);
        // At 0.25 s half of the 0.5 s life is over, so a steady fade leaves alpha near 0.5.
        Assert.InRange(Renderer.color.A, 0.4f, 0.6f);
        float spread = 0f;
        for (int p = 0; p < 12; p++) spread += Vector3.Distance(new Vector3(1, 2, 0), burst.GetParticlePosition(p));
        Assert.True(spread / 12 > 0.2f, "the drops should fly apart");

        // Moving the part it sits on leaves the drops where they fly.
        var before = burst.GetParticlePosition(0);
        parent.Transform.Position += new Vector3(3, 0, 0);
        host.RunFrame();
        // A drop carried along with the parent would have jumped 3 units; one frame of its own
        // flight stays under 0.2.
        Assert.True(Vector3.Distance(before, burst.GetParticlePosition(0)) < 0.2f);

        Assert.True(host.RunUntil(() => burstObject.IsDestroyed, 20));
        Assert.InRange(burst.Age, 0.5f, 0.52f);
        Assert.False(parent.IsDestroyed);
    }

    [Fact]
    public void ParticlesAreSmallSolidsFacingOutward()
    {
        host.RunFrames(3);
        var mesh = burstObject.GetComponent<MeshFilter>()!.mesh!;
        var positions = mesh.Positions;
        var indices = mesh.GetIndices(0);
        Assert.Equal(12 * 8 * 3, indices.Length);
        for (int i = 0; i < indices.Length; i += 3)
        {
            var a = positions[indices[i]];
            var b = positions[indices[i + 1]];
            var c = positions[indices[i + 2]];
            // Each particle's six tips are around its centre; a face's normal points away from it.
            int particle = indices[i] / 6;
            // Index 13, for example, belongs to particle 2, whose tips are 12 to 17. The first two
            // tips lie opposite each other, so their midpoint is the centre.
            var centre = (positions[particle * 6] + positions[particle * 6 + 1]) * 0.5f;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - centre) > 0f);
        }
    }

    [Fact]
    public void FramesAfterTheBurstAllocateNothing()
    {
        host.RunFrames(3);
        Assert.InRange(Allocations.AllocatingSamples(() => host.RunFrames(5)), 0, Allocations.NoiseSamples);
    }
}
