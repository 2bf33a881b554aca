/*
 * Drops a ball through a trigger zone onto the ground and checks which RigidbodyEvent callbacks
 * run, in what order, and that unset ones are harmless. The test framework builds a new instance
 * per test, so the host and the captured log are not shared between tests.
 */
using Ragdrag.Platform.Physics;

namespace Ragdrag.Game.Tests.Player;

public sealed class RigidbodyEventTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { LogToConsole = false });
    private readonly List<LogLine> log = new();

    public RigidbodyEventTests() => host.Engine.Log.Captured = log;

    public void Dispose() => host.Dispose();

    private SceneObject Ball()
    {
        var ball = host.Engine.Scene.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0, 4, 0);
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        ball.AddComponent<Rigidbody>();
        return ball;
    }

    private SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger)
    {
        var box = host.Engine.Scene.CreateObject(name);
        box.Transform.Position = position;
        var collider = box.AddComponent<BoxCollider>();
        collider.size = size;
        collider.isTrigger = trigger;
        return box;
    }

    [Fact]
    public void TriggerAndCollisionHooksReachTheirCallbacks()
    {
        // The zone spans y = 2 to 3. The ball, radius 0.25, starts at 4 and leaves the zone once
        // its centre is below 1.75, well before it lands with its centre at 0.25, so the trigger
        // exit must precede the collision enter.
        var zone = Box("Zone", new Vector3(0, 2.5f, 0), new Vector3(2, 1, 2), trigger: true);
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), trigger: false);
        var calls = new List<string>();
        var zoneEvents = zone.AddComponent<RigidbodyEvent>();
        zoneEvents.onTriggerEnter = c => calls.Add("trigger enter " + c.Name);
        // Stay repeats while contact lasts, so only its first call is recorded; enter and exit are
        // recorded each time, and a repeat would fail the exact comparison.
        zoneEvents.onTriggerStay = c => { if (!calls.Contains("trigger stay")) calls.Add("trigger stay"); };
        zoneEvents.onTriggerExit = c => calls.Add("trigger exit " + c.Name);
        var ballEvents = Ball().AddComponent<RigidbodyEvent>();
        ballEvents.onCollisionEnter = c => calls.Add("collision enter " + c.SceneObject.Name);
        ballEvents.onCollisionStay = c => { if (!calls.Contains("collision stay")) calls.Add("collision stay"); };
        ballEvents.onCollisionExit = c => calls.Add("collision exit " + c.SceneObject.Name);

        host.RunSeconds(1.5f);
        // Lifting the ball to y = 6 breaks the ground contact and skips over the zone, and two
        // frames are too short for it to fall back in.
        host.Engine.Scene.Find("Ball")!.Transform.Position = new Vector3(0, 6, 0);
        host.RunFrames(2);

        Assert.Equal(new[]
        {
            "trigger enter Ball", "trigger stay", "trigger exit Ball",
            "collision enter Ground", "collision stay", "collision exit Ground",
        }, calls);
    }

    [Fact]
    public void WithNoCallbacksEveryHookIsIgnored()
    {
        Box("Zone", new Vector3(0, 2.5f, 0), new Vector3(2, 1, 2), trigger: true).AddComponent<RigidbodyEvent>();
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), trigger: false);
        Ball().AddComponent<RigidbodyEvent>();
        host.RunSeconds(1.5f);
        // Captured lines of any level count here, not just errors.
        Assert.Empty(log);
    }
}
