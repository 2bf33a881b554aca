/*
 * Spoils a crate's size in one of three ways, runs thirty steps and checks what became of the
 * crate, the log and a ball beside it. Each case carries the action that does the damage and a
 * flag for whether steps run first, so both a body not yet built and one already simulated are
 * covered.
 */
using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

/// <summary>A body the physics library refuses (bounds far too large) is dropped with one line naming it, and the others play on.</summary>
public sealed class RefusedBodyTests : IDisposable
{
    private readonly PhysicsScene s = new();

    public void Dispose() => s.Dispose();

    public static TheoryData<string, bool, Action<SceneObject>> Cases => new()
    {
        // what goes wrong, after the body was built, how
        { "a new body's huge scale", false, box => box.Transform.LocalScale = new Vector3(9, 1e15f, 3) },
        { "a new static collider's huge size", false, box => { SceneObject.Destroy(box.GetComponent<Rigidbody>()!); box.GetComponent<BoxCollider>()!.size = new Vector3(1e15f, 1, 1); } },
        { "a built body grown huge", true, box => box.GetComponent<BoxCollider>()!.size = new Vector3(1, 1e15f, 1) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheBodyIsDroppedWithOneLineThatNamesItAndTheStepGoesOn(string what, bool built, Action<SceneObject> breakIt)
    {
        s.Ground();
        var holder = s.Object("Holder", Vector3.Zero);
        var box = s.Box("Crate", new Vector3(0, 3, 0), Vector3.One, mass: 1f);
        // The parent makes the expected message carry the path 'Holder/Crate' and not just the
        // object's own name.
        box.Transform.SetParent(holder.Transform);
        var other = s.Sphere("Ball", new Vector3(3, 3, 0), 0.5f, mass: 1f);
        // Without these steps the damage is in place before the crate's first step.
        if (built) s.RunSteps(2);
        breakIt(box);

        s.RunSteps(30);

        var error = Assert.Single(s.Log, l => l.Level == LogLevel.Error);
        Assert.StartsWith("[Physics] the physics library refused the body of 'Holder/Crate' (", error.Text);
        Assert.DoesNotContain("\n", error.Text);
        Assert.False(box.ActiveInHierarchy, $"{what}: the object is still in the game");
        Assert.True(other.Transform.Position.Y < 2.9f, $"{what}: the other body stopped falling");
        // NaN already fails the comparison above; this also rules out negative infinity, which
        // would pass it.
        Assert.True(float.IsFinite(other.Transform.Position.Y));
    }
}
