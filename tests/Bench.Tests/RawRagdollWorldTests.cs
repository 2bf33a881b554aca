using System.Numerics;
using Ragdrag.Bench.Targets;
using Ragdrag.Platform.Mathematics;
using Ragdrag.Platform.Physics;

namespace Ragdrag.Bench.Tests;

/// <summary>The raw yardstick is the same world as the layer's: one step of both from the same start moves every body alike.</summary>
public sealed class RawRagdollWorldTests
{
    /// <summary>Sideways and up, 0.6 m/s: 10 mm in a step, so a hips pinned to a point instead of held on its plane is far off.</summary>
    private static readonly Vector3 Push = new(0.5f, 0.3f, 0f);

    [Theory]
    [InlineData(60)]
    [InlineData(180)]
    public void One_step_of_the_raw_world_moves_every_body_as_the_layer_does(int framesBefore)
    {
        using var host = StandingCrowd.Create(3);
        host.RunFrames(framesBefore);
        var scene = host.Engine.Scene;
        var layer = PhysicsWorld.Find(scene) ?? PhysicsWorld.Of(scene);
        using var raw = new RawRagdollWorld(scene, PhysicsSettings.Of(host.Engine));
        Assert.True(raw.BodyCount > 40, $"the raw world holds {raw.BodyCount} bodies");

        // The same push for every body in both worlds, so a lock that one world has and the other lacks shows within the step.
        foreach (var rb in raw.Rigidbodies)
        {
            if (rb.isKinematic) continue;
            rb.Velocity = Push;
            rb.AngularVelocity = Vector3.Zero;
            raw.SetVelocity(rb, Push);
        }
        layer.Step(RawRagdollWorld.StepSeconds);
        raw.Step(RawRagdollWorld.StepSeconds);

        var worst = (Distance: 0f, Angle: 0f, Name: "");
        foreach (var rb in raw.Rigidbodies)
        {
            var (position, rotation) = raw.PoseOf(rb);
            float distance = Vector3.Distance(position, rb.Transform.Position);
            float angle = Rotations.Angle(rotation, rb.Transform.Rotation);
            if (distance > worst.Distance) worst = (distance, worst.Angle, rb.SceneObject.Path);
            worst.Angle = MathF.Max(worst.Angle, angle);
        }
        Assert.True(worst.Distance < 1e-3f && worst.Angle < 0.1f,
            $"after one step the raw world is {worst.Distance * 1000f:F2} mm and {worst.Angle:F3}° off the layer (worst at {worst.Name}): it no longer builds the same world");
    }
}
