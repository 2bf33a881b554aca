namespace Ragdrag.Game.Tests.Ragdoll;

/// <summary>
/// A ragdoll part's ground flag through the real physics world: a part slides without friction across
/// the seam of two adjacent ground pieces and on off the far edge into the air.
/// </summary>
public sealed class GroundContactTests : IDisposable
{
    private static readonly PhysicsMaterial Ice = new("Ice") { staticFriction = 0f, dynamicFriction = 0f, frictionCombine = PhysicsMaterialCombine.Minimum };

    private readonly HeadlessHost host = new(new EngineOptions { LogToConsole = false });

    public void Dispose() => host.Dispose();

    /// <summary>A 3 m ground piece whose top face is at y = 0, from <paramref name="left"/> on.</summary>
    private void GroundPiece(string name, float left)
    {
        var piece = host.Engine.Scene.CreateObject(name);
        piece.Transform.Position = new Vector3(left + 1.5f, -0.5f, 0f);
        var box = piece.AddComponent<BoxCollider>();
        box.size = new Vector3(3f, 1f, 2f);
        box.material = Ice;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_part_sliding_across_a_seam_stays_on_the_ground_until_it_leaves_the_last_piece(float direction)
    {
        // Two pieces meet at x = 0 and span -3..3; a 0.4 m box starts on the first and slides at 2 m/s.
        GroundPiece(direction > 0 ? "GroundLeft" : "GroundRight", direction > 0 ? -3f : 0f);
        GroundPiece(direction > 0 ? "GroundRight" : "GroundLeft", direction > 0 ? 0f : -3f);
        var part = host.Engine.Scene.CreateObject("Part");
        part.Transform.Position = new Vector3(-1.5f * direction, 0.2f, 0f);
        var body = part.AddComponent<Rigidbody>();
        body.constraints = RigidbodyConstraints.FreezeRotation;
        part.AddComponent<BoxCollider>().size = new Vector3(0.4f);
        part.GetComponent<BoxCollider>()!.material = Ice;
        var joint = part.AddComponent<ActiveRagdollJoint>();

        host.RunFrames(10);
        Assert.True(joint.ground, "the part should have settled on the first piece");
        body.Velocity = new Vector3(2f * direction, 0f, 0f);

        bool crossed = false;
        for (int frame = 0; frame < 200; frame++)
        {
            host.RunFrame();
            float x = part.Transform.Position.X * direction;
            crossed |= x > 0.3f;
            // Resting on a piece somewhere between the start and the far edge (less the part's half width).
            if (x < 2.8f) Assert.True(joint.ground, $"frame {frame}: the part at x = {part.Transform.Position.X} rests on the ground but reads off it");
        }
        Assert.True(crossed, "the part should have crossed the seam");
        Assert.True(part.Transform.Position.Y < -0.5f, $"the part should have slid off the far edge, at {part.Transform.Position}");
        Assert.False(joint.ground, "in the air past the last piece the part is off the ground");
    }
}
