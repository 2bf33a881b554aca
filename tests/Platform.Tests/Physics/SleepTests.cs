/*
 * Checks what wakes a sleeping body: a hit, a teleport, a push and the loss of its support. The
 * constructor lets a box fall asleep on the ground before each test and fails at once if it does
 * not, so every test starts from a sleeping box.
 */
using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

public sealed class SleepTests : IDisposable
{
    private readonly PhysicsScene s = new();
    private readonly SceneObject box;
    private readonly Rigidbody body;

    public SleepTests()
    {
        s.Ground();
        box = s.Box("Box", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), 1f);
        body = box.GetComponent<Rigidbody>()!;
        s.RunSeconds(3f);
        Assert.True(body.IsSleeping, "the resting box never slept");
    }

    public void Dispose() => s.Dispose();

    [Fact]
    public void ABodyThatIsHitWakes()
    {
        // The ball drops 1.25 m to the box's top, about 0.5 s, so 0.7 s covers the hit and leaves
        // little time to fall asleep again.
        s.Sphere("Ball", new Vector3(0.2f, 2f, 0), 0.25f, 5f);
        s.RunSeconds(0.7f);
        Assert.False(body.IsSleeping);
    }

    [Fact]
    public void ABodyThatIsMovedWakesAndFalls()
    {
        box.Transform.Position = new Vector3(0, 2, 0);
        s.RunSeconds(1f);
        Assert.InRange(box.Transform.Position.Y, 0.23f, 0.26f);
    }

    [Fact]
    public void ABodyThatIsPushedWakes()
    {
        body.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        s.RunSteps(5);
        // Five steps at 3 m/s cover about 0.25 m; the lower bound leaves room for friction.
        Assert.True(box.Transform.Position.X > 0.1f);
    }

    [Fact]
    public void ABodyWhoseSupportGoesWakesAndFalls()
    {
        var top = s.Box("Top", new Vector3(0, 0.75f, 0), new Vector3(0.5f, 0.5f, 0.5f), 1f);
        var topBody = top.GetComponent<Rigidbody>()!;
        s.RunSeconds(3f);
        Assert.True(topBody.IsSleeping);

        box.SetActive(false);
        s.RunSeconds(1f);
        // Half a metre down, Top rests where the box was; a body still asleep would hang at 0.75.
        Assert.InRange(top.Transform.Position.Y, 0.23f, 0.26f);
    }
}
