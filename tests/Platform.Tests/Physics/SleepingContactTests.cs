/*
 * Plays the same scene twice, once with sleeping pairs skipped and once without, and requires
 * equal poses and collision impulses. Play lets three boxes fall asleep, counts the dormant
 * contact pairs, disturbs the scene in the named way and records ninety steps. The comparison is
 * exact, so both runs must make the same calls in the same order and differ only in the setting.
 */
using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

/// <summary>
/// Contact pairs whose bodies all sleep are skipped by the steps; whatever wakes them must then give
/// the same motion and hooks, bit for bit, as a world that looked at every pair every step.
/// </summary>
public sealed class SleepingContactTests
{
    /// <summary>Keeps the impulse of every collision hook its object gets.</summary>
    private sealed class ImpulseLog : Behaviour
    {
        public readonly List<Vector3> Impulses = new();
        protected internal override void OnCollisionEnter(Collision collision) => Impulses.Add(collision.Impulse);
        protected internal override void OnCollisionStay(Collision collision) => Impulses.Add(collision.Impulse);
        /// <summary>
        /// An exit is stored as a NaN vector, so it takes its own place in the list among the
        /// enters and stays.
        /// </summary>
        protected internal override void OnCollisionExit(Collision collision) => Impulses.Add(new Vector3(float.NaN));
    }

    private sealed record Run(List<(Vector3, Quaternion)> Poses, List<Vector3> Impulses, int DormantWhileAsleep);

    /// <summary>A box with another on top and one beside them on a high-friction floor, asleep; then <paramref name="wake"/>.</summary>
    private static Run Play(bool skipsSleepingPairs, string wake)
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var floor = new PhysicsMaterial { staticFriction = 0.9f, dynamicFriction = 0.2f };
        ground.GetComponent<BoxCollider>()!.material = floor;
        var size = new Vector3(0.5f, 0.5f, 0.5f);
        var below = s.Box("Below", new Vector3(0, 0.25f, 0), size, 1f);
        var above = s.Box("Above", new Vector3(0.1f, 0.75f, 0), size, 1f);
        var beside = s.Box("Beside", new Vector3(0.6f, 0.25f, 0), size, 1f);
        var log = below.AddComponent<ImpulseLog>();
        s.RunSteps(1);
        // Set before the boxes come to rest, so they fall asleep under the setting being compared.
        s.World.SkipsSleepingPairs = skipsSleepingPairs;
        s.RunSeconds(3f);
        SceneObject[] boxes = [below, above, beside];
        // A box still awake would make the comparison meaningless, since its pairs would not be
        // skipped.
        foreach (var box in boxes) Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping, $"{box.Name} never slept");
        // Read before the disturbance, which may wake the pairs.
        int dormant = s.World.DormantContactPairs;
        // Drops the impulses of the settling phase, leaving only what the hooks report after the
        // disturbance.
        log.Impulses.Clear();

        var belowBody = below.GetComponent<Rigidbody>()!;
        switch (wake)
        {
            case "hit": s.Sphere("Ball", new Vector3(0.1f, 2f, 0), 0.2f, 4f); break;
            case "pushed": belowBody.AddForce(new Vector3(2.5f, 0, 0), ForceMode.VelocityChange); break;
            case "floor changed, then pushed":
                // The friction changes while the boxes sleep and three steps pass before the push,
                // so a pair that kept the old 0.9 would slide differently from the reference.
                floor.staticFriction = 0.1f;
                s.RunSteps(3);
                belowBody.AddForce(new Vector3(1f, 0, 0), ForceMode.VelocityChange);
                break;
            case "moved": below.Transform.Position = new Vector3(-1f, 0.6f, 0); break;
            // Below is switched off, which takes the support from under Above; its transform is
            // still recorded with the others.
            case "support removed": below.SetActive(false); break;
            default: throw new ArgumentException(wake);
        }
        var poses = new List<(Vector3, Quaternion)>();
        for (int step = 0; step < 90; step++)
        {
            s.RunSteps(1);
            // Three entries per step in a fixed box order, 270 in all, so equal lists mean equal
            // poses at each step.
            foreach (var box in boxes) poses.Add((box.Transform.Position, box.Transform.Rotation));
        }
        return new Run(poses, log.Impulses, dormant);
    }

    [Theory]
    [InlineData("hit")]
    [InlineData("pushed")]
    [InlineData("floor changed, then pushed")]
    [InlineData("moved")]
    [InlineData("support removed")]
    public void AWokenPairMovesAndReportsAsIfItHadNeverBeenSkipped(string wake)
    {
        var skipped = Play(skipsSleepingPairs: true, wake);
        var reference = Play(skipsSleepingPairs: false, wake);
        // Below and Beside each touch the floor and Above rests on Below. The fourth pair fits
        // Above and Beside, whose edges meet at x = 0.35; Below and Beside are 0.1 apart.
        Assert.Equal(4, skipped.DormantWhileAsleep);
        // Shows that the setting took effect, so the two runs did not simply take the same path.
        Assert.Equal(0, reference.DormantWhileAsleep);
        Assert.Equal(reference.Poses, skipped.Poses);
        Assert.Equal(reference.Impulses, skipped.Impulses);
        Assert.NotEqual(reference.Poses[0], reference.Poses[^1]);
    }
}
