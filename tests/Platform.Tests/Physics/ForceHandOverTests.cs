using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

/// <summary>
/// A steady body's forces are handed over during the survey before the solver, which runs a second
/// time in a step that builds bodies: the push must arrive once, and with the shapes the body steps with.
/// </summary>
public sealed class ForceHandOverTests
{
    /// <summary>Two floating boxes under a constant force, the second already of the size the first may take; both get the same pushes in one step.</summary>
    private static ((Vector3, Vector3) Pushed, (Vector3, Vector3) Twin) Push(string alsoInTheStep)
    {
        using var s = new PhysicsScene();
        var pushed = s.Box("Pushed", new Vector3(0, 5, 0), new Vector3(0.5f, 0.5f, 0.5f), 2f);
        var twin = s.Box("Twin", new Vector3(3, 5, 0), alsoInTheStep == "its collider resized" ? new Vector3(1f, 0.5f, 0.5f) : new Vector3(0.5f, 0.5f, 0.5f), 2f);
        var other = s.Box("Other", new Vector3(-3, 5, 0), new Vector3(0.5f, 0.5f, 0.5f), 1f);
        Rigidbody[] bodies = [pushed.GetComponent<Rigidbody>()!, twin.GetComponent<Rigidbody>()!];
        foreach (var body in bodies)
        {
            body.useGravity = false;
            body.SceneObject.AddComponent<ConstantForce>().force = new Vector3(0, 0, 3f);
        }
        s.RunSteps(2);
        switch (alsoInTheStep)
        {
            case "nothing": break;
            case "another body built": s.Box("New", new Vector3(-6, 5, 0), new Vector3(0.5f, 0.5f, 0.5f), 1f); break;
            case "another body's collider resized": other.GetComponent<BoxCollider>()!.size = new Vector3(1f, 1f, 1f); break;
            case "its collider resized": pushed.GetComponent<BoxCollider>()!.size = new Vector3(1f, 0.5f, 0.5f); break;
            default: throw new ArgumentException(alsoInTheStep);
        }
        foreach (var body in bodies)
        {
            body.AddForce(new Vector3(1.5f, 0, 0), ForceMode.VelocityChange);
            body.AddTorque(new Vector3(0, 0.3f, 0.2f), ForceMode.Impulse);
        }
        s.RunSteps(1);
        return ((bodies[0].Velocity, bodies[0].AngularVelocity), (bodies[1].Velocity, bodies[1].AngularVelocity));
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("another body built")]
    [InlineData("its collider resized")]
    [InlineData("another body's collider resized")]
    public void APushArrivesOnceWithTheShapesTheBodyStepsWith(string alsoInTheStep)
    {
        var (pushed, twin) = Push(alsoInTheStep);
        Assert.Equal(twin, pushed);
        Assert.InRange(pushed.Item1.X, 1.499f, 1.501f);
        // The constant force's 3 N on 2 kg, once in each of the three steps.
        Assert.InRange(pushed.Item1.Z, 0.0749f, 0.0751f);
        Assert.NotEqual(Vector3.Zero, pushed.Item2);
    }
}
