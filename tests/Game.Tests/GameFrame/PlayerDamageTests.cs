namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>Obstacles that bleed the ragdoll parts that hit them, and kill where they are set to.</summary>
public sealed class PlayerDamageTests : IDisposable
{
    private readonly HeadlessHost host = Support.TestHost.Create();

    public void Dispose() => host.Dispose();

    private SceneObject Drop(string name, Vector3 position, Transform? parent = null)
    {
        var obj = host.Engine.Scene.CreateObject(name, parent);
        obj.Transform.Position = position;
        obj.AddComponent<Rigidbody>();
        obj.AddComponent<SphereCollider>().radius = 0.2f;
        return obj;
    }

    [Fact]
    public void ARagdollPartHittingTheObstacleGetsABloodEffectAtItsPivotAndOtherBodiesDoNot()
    {
        var spikes = host.Engine.Scene.CreateObject("Spikes");
        // Wide along x, so the bodies dropped at x = -1 and x = 1 both come down over it.
        spikes.Transform.LocalScale = new Vector3(6f, 0.5f, 2f);
        spikes.AddComponent<BoxCollider>();
        spikes.AddComponent<PlayerDamage>();
        var ragdoll = host.Engine.Scene.CreateObject("Ragdoll");
        ragdoll.AddComponent<ActiveRagdoll>();
        // Arm and crate have the same shape and drop height; what differs is that the arm has an
        // ActiveRagdoll above it.
        var arm = Drop("Arm", new Vector3(-1f, 1f, 0f), ragdoll.Transform);
        var crate = Drop("Crate", new Vector3(1f, 1f, 0f));

        Assert.True(host.RunUntil(() => arm.Transform.ChildCount > 0, 120), "no blood on the arm");

        var blood = arm.Transform.GetChild(0);
        Assert.Equal("Bloods(Clone)", blood.SceneObject.Name);
        Assert.True(Vector3.Distance(arm.Transform.Position, blood.Position) < 1e-4f);
        // Gives the crate, which fell alongside the arm, time to have landed before its lack of
        // children is checked.
        host.RunFrames(10);
        Assert.Equal(0, crate.Transform.ChildCount);
        Assert.Empty(Support.TestHost.Lines(host));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void SpikesThatKillBreakTheRagdollThatHitsThem(bool kills, bool killed)
    {
        var spikes = host.Engine.Scene.CreateObject("Spikes");
        spikes.Transform.LocalScale = new Vector3(6f, 0.5f, 2f);
        spikes.AddComponent<BoxCollider>();
        spikes.AddComponent<PlayerDamage>().kills = kills;
        var ragdoll = host.Engine.Scene.CreateObject("Ragdoll").AddComponent<ActiveRagdoll>();
        var arm = Drop("Arm", new Vector3(-1f, 1f, 0f), ragdoll.Transform);

        Assert.True(host.RunUntil(() => arm.Transform.ChildCount > 0, 120), "the arm never hit the spikes");
        host.RunFrames(2);
        Assert.Equal(killed, ragdoll.killed);
    }
}
