/*
 * Plays levels of the game without a display and checks how ragdolls and trap doors move under
 * real physics. Each test starts a GameSession whose saved text picks the level, lets it run so
 * that things settle, and only then takes its objects from the static Data.level. From there a
 * test disturbs one thing, by weakening a joint, dragging the pointer or unlocking a hinge, and
 * runs more frames before it judges flags, heights or angles.
 */
using Ragdrag.Game.Tests.GameFrame;
using Ragdrag.Platform.Animation;

namespace Ragdrag.Game.Tests.Ragdoll;

/// <summary>Bodies in the real levels: a broken body goes limp, a body lifted by the head hangs below it, a trap door opens by itself once unlocked.</summary>
public sealed class BodiesThatBehaveTests
{
    [Fact]
    public void AHeadlessBodyGoesLimpAndFallsInsteadOfStandingOnItsLegs()
    {
        using var game = new GameSession(savedText: "{\"level\":14}");
        var host = game.Host;
        host.RunFrames(60);
        var ragdoll = Data.level!.player!.ragdolls[0];
        float standing = ragdoll.hips!.Transform.Position.Y;
        var head = RagdollWorld.Joint(ragdoll, HumanoidBone.Head);
        var leg = RagdollWorld.Joint(ragdoll, HumanoidBone.LeftUpperLeg);

        // The neck gives way under the head's own weight.
        head.joint!.breakForce = 1f;
        Assert.True(host.RunUntil(() => head.breaked, 10), "the neck never broke");
        host.RunFrames(180);

        Assert.True(ragdoll.killed);
        Assert.All(ragdoll.joints, j => Assert.True(j.limp, $"{j.Name} still follows the animation"));
        // The leg's own joint was left alone, so a zero spring here shows that going limp reached
        // the drive of an unbroken joint and not just its flag.
        Assert.Equal(0f, leg.joint!.slerpDrive.positionSpring);
        float fallen = ragdoll.hips.Transform.Position.Y;
        Assert.True(fallen < standing - 0.3f, $"hips at {fallen} m, standing at {standing} m");
    }

    [Fact]
    public void APartThatBreaksOffAnUnkilledBodyGoesLimpWithWhatHangsBelowIt()
    {
        using var game = new GameSession(savedText: "{\"level\":4}");
        var host = game.Host;
        host.RunFrames(30);
        var ragdoll = Data.level!.player!.ragdolls[0];
        // Guards the premise: with two breaks needed, the single one below must leave the ragdoll
        // unkilled.
        Assert.Equal(2, ragdoll.killedCount);
        var upperArm = RagdollWorld.Joint(ragdoll, HumanoidBone.LeftUpperArm);

        upperArm.joint!.breakForce = 1f;
        Assert.True(host.RunUntil(() => upperArm.breaked, 10), "the shoulder never broke");
        // RunUntil stops once the flag is seen; one more frame lets the rest of the ragdoll react
        // before the limp parts are read.
        host.RunFrame();

        Assert.False(ragdoll.killed);
        var limp = ragdoll.joints.Where(j => j.limp).Select(j => j.bone).Order();
        // Sorting makes the result independent of the order of the joints, and comparing the whole
        // list also proves that no other part went limp.
        Assert.Equal([HumanoidBone.LeftUpperArm, HumanoidBone.LeftLowerArm], limp);
        Assert.Equal(0f, RagdollWorld.Joint(ragdoll, HumanoidBone.LeftLowerArm).joint!.slerpDrive.positionSpring);
    }

    /// <summary>
    /// Grabbed by the head and yanked up (and to the side) within a frame or a few, then held there
    /// two seconds, on the levels whose hand damps the held part's velocity.
    /// </summary>
    [Theory]
    [InlineData(20, 1, 0f)]
    [InlineData(26, 1, 1f)]
    [InlineData(29, 2, -1f)]
    [InlineData(26, 6, 2f)]
    [InlineData(29, 1, 1f)]
    [InlineData(20, 6, -2f)]
    public void AQuickLiftByTheHeadLetsHimHangBelowIt(int number, int frames, float side)
    {
        using var game = new GameSession(savedText: $"{{\"level\":{number}}}");
        var host = game.Host;
        host.RunFrames(60);
        var ragdoll = Data.level!.player!.ragdolls[0];
        var head = ragdoll.head!;
        Vector2 Screen(Vector3 world)
        {
            var p = Data.game!.mainCamera!.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }
        var from = Screen(head.rigidbody!.WorldCenterOfMass);
        // Both screen points are fixed before the press, so the drag keeps its course even if the
        // head or the view moves meanwhile.
        var to = Screen(head.rigidbody.WorldCenterOfMass + new Vector3(side, 2.5f, 0f));
        host.Input.PointerDown(from);
        host.RunFrame();
        // Without this check a press that caught another part would still run, and the heights
        // below would say nothing about a lift by the head.
        Assert.Same(head.SceneObject, Data.level.player.hand!.target?.SceneObject);
        for (int i = 1; i <= frames; i++)
        {
            // With frames = 1 the only step has a fraction of 1, so the pointer jumps the whole
            // way in one frame; with 6 it moves a sixth at a time.
            host.Input.PointerMove(Vector2.Lerp(from, to, (float)i / frames));
            host.RunFrame();
        }
        // The pointer is never released, so the head stays held; checking each frame catches even
        // a brief flip.
        for (int i = 0; i < 120; i++)
        {
            host.RunFrame();
            float top = head.Transform.Position.Y;
            foreach (var part in new[] { ragdoll.hips!, ragdoll.leftFoot!, ragdoll.rightFoot! })
                Assert.True(part.Transform.Position.Y < top, $"frame {i}: {part.Name} at {part.Transform.Position.Y:0.00} m, above the held head at {top:0.00} m");
        }
    }

    [Theory]
    [InlineData(27)]
    [InlineData(30)]
    public void AnUnlockedTrapDoorSwingsOpenByItselfEvenAfterLyingStill(int number)
    {
        using var game = new GameSession(savedText: $"{{\"level\":{number}}}");
        var host = game.Host;
        // Long enough for a door at rest to fall asleep.
        host.RunFrames(600);
        var door = Data.level!.Transform.Find("TrapDoor")!.SceneObject;
        var rest = door.Transform.Rotation;

        door.GetComponent<LevelHinge>()!.SetLocked(false);
        host.RunFrames(90);

        // The angle between two rotations is twice the arc cosine of their dot product. Abs is
        // needed because q and -q are the same rotation, and Min keeps rounding just above 1 from
        // giving NaN. A dot of 0.866 gives 2 × 30° = 60°, the limit below.
        float turned = 2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(rest, door.Transform.Rotation)))) * 180f / MathF.PI;
        Assert.True(turned > 60f, $"the door turned {turned:0}°");
    }
}
