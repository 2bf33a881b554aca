using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

/// <summary>A NaN or an infinity that reaches the physics boundary, or a body the library refuses, is reported once with the object's path and kept out of the step.</summary>
public sealed class NonFiniteGuardTests : IDisposable
{
    private readonly PhysicsScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The flag decides whether two steps run before the action. False puts the bad value in place
    /// before the first step, while the body is still new; true hits a body that is already
    /// simulated.
    /// </summary>
    public static TheoryData<string, bool, Action<SceneObject>, string> Cases => new()
    {
        // what goes wrong, after the body was built, how, what the error line names
        { "a new body's position", false, box => box.Transform.Position = new Vector3(float.NaN, 1, 0), "position" },
        { "a new body's scale", false, box => box.Transform.LocalScale = new Vector3(1, float.PositiveInfinity, 1), "scale" },
        { "a teleport", true, box => box.Transform.Position = new Vector3(float.PositiveInfinity, 0, 0), "position" },
        { "a velocity", true, box => box.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, float.NaN, 0), "velocity" },
        { "a force", true, box => box.GetComponent<Rigidbody>()!.AddForce(new Vector3(float.NegativeInfinity, 0, 0)), "force" },
        { "a move target", true, box => box.GetComponent<Rigidbody>()!.MovePosition(new Vector3(0, float.NaN, 0)), "move target" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ANonFiniteValueIsReportedOnceWithThePathAndTheStepGoesOn(string what, bool built, Action<SceneObject> breakIt, string named)
    {
        var (_, error) = BreakTheCrateAndStep(what, built, breakIt);
        Assert.StartsWith($"[Physics] refused a non-finite {named} ", error.Text);
        Assert.Contains("'Holder/Crate'", error.Text);
    }

    public static TheoryData<string, bool, Action<SceneObject>> RefusedBodies => new()
    {
        // what the physics library refuses, after the body was built, how
        { "a new body's huge scale", false, box => box.Transform.LocalScale = new Vector3(9, 1e15f, 3) },
        { "a new static collider's huge size", false, box => { SceneObject.Destroy(box.GetComponent<Rigidbody>()!); box.GetComponent<BoxCollider>()!.size = new Vector3(1e15f, 1, 1); } },
        { "a built body grown huge", true, box => box.GetComponent<BoxCollider>()!.size = new Vector3(1, 1e15f, 1) },
    };

    [Theory]
    [MemberData(nameof(RefusedBodies))]
    public void ABodyTheLibraryRefusesIsTakenOutWithOneLineThatNamesItAndTheStepGoesOn(string what, bool built, Action<SceneObject> breakIt)
    {
        var (box, error) = BreakTheCrateAndStep(what, built, breakIt);
        Assert.StartsWith("[Physics] the physics library refused the body of 'Holder/Crate' (", error.Text);
        Assert.DoesNotContain("\n", error.Text);
        Assert.False(box.ActiveInHierarchy, $"{what}: the object is still in the game");
    }

    /// <summary>A crate under a holder and a ball beside it; the crate is broken, 30 steps run, and the ball must have gone on falling. Gives the crate and the one error line.</summary>
    private (SceneObject Box, LogLine Error) BreakTheCrateAndStep(string what, bool built, Action<SceneObject> breakIt)
    {
        s.Ground();
        var holder = s.Object("Holder", Vector3.Zero);
        var box = s.Box("Crate", new Vector3(0, 3, 0), Vector3.One, mass: 1f);
        box.Transform.SetParent(holder.Transform);
        var other = s.Sphere("Ball", new Vector3(3, 3, 0), 0.5f, mass: 1f);
        if (built) s.RunSteps(2);
        breakIt(box);

        s.RunSteps(30);

        var error = Assert.Single(s.Log, l => l.Level == LogLevel.Error);
        Assert.True(other.Transform.Position.Y < 2.9f, $"{what}: the other body stopped falling");
        Assert.True(float.IsFinite(other.Transform.Position.Y));
        return (box, error);
    }
}
