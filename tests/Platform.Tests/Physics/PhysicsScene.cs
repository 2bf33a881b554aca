using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

/// <summary>A headless host with helpers that build bodies and colliders in its scene.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        // Property initializers run before the constructor body, so the list already exists here.
        Host.Engine.Log.Captured = Log;
    }

    public HeadlessHost Host { get; }

    public List<LogLine> Log { get; } = new();

    public Ragdrag.Platform.Scene.Scene Scene => Host.Engine.Scene;

    public PhysicsSettings Settings => PhysicsSettings.Of(Host.Engine);

    /// <summary>
    /// Looked up on each access, because the world goes away with its last body and a later one is
    /// a different object.
    /// </summary>
    public PhysicsWorld World => PhysicsWorld.Find(Scene) ?? throw new InvalidOperationException("no physics world yet");

    public float Step => Host.Engine.Time.FixedDeltaTime;

    public void Dispose() => Host.Dispose();

    public SceneObject Object(string name, Vector3 position, Transform? parent = null)
    {
        var obj = Scene.CreateObject(name, parent);
        // Set after parenting and in world space, so the position does not depend on the parent.
        obj.Transform.Position = position;
        return obj;
    }

    public SceneObject Ground(float top = 0f, string name = "Ground")
    {
        // The box is 1 thick, so its centre lies half a unit under the surface: top 0 gives a box
        // from -1 to 0.
        var obj = Object(name, new Vector3(0, top - 0.5f, 0));
        obj.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        return obj;
    }

    public SceneObject Box(string name, Vector3 position, Vector3 size, float mass = 0f)
    {
        var obj = Object(name, position);
        obj.AddComponent<BoxCollider>().size = size;
        // Zero mass leaves out the Rigidbody, which makes a fixed obstacle.
        if (mass > 0f) obj.AddComponent<Rigidbody>().mass = mass;
        return obj;
    }

    public SceneObject Sphere(string name, Vector3 position, float radius, float mass = 0f)
    {
        var obj = Object(name, position);
        obj.AddComponent<SphereCollider>().radius = radius;
        if (mass > 0f) obj.AddComponent<Rigidbody>().mass = mass;
        return obj;
    }

    /// <summary>A capsule along local y whose top end sits at the object's origin (the pivot of a hanging part).</summary>
    /// <summary>
    /// A <see cref="HangingCapsule"/> made a child of <paramref name="above"/> and jointed to its body
    /// with every linear axis locked (to the world when <paramref name="above"/> is null): one link of a
    /// nested chain, whose poses are written parents first.
    /// </summary>
    public ConfigurableJoint NestedLink(string name, Vector3 pivot, float radius, float height, float mass, SceneObject? above)
    {
        var part = HangingCapsule(name, pivot, radius, height, mass);
        if (above is not null) part.Transform.SetParent(above.Transform, worldPositionStays: true);
        var joint = part.AddComponent<ConfigurableJoint>();
        joint.connectedBody = above?.GetComponent<Rigidbody>();
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        return joint;
    }

    /// <summary>A capsule along local y whose top end sits at the object's origin (the pivot of a hanging part).</summary>
    public SceneObject HangingCapsule(string name, Vector3 pivot, float radius, float height, float mass)
    {
        var obj = Object(name, pivot);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = height;
        // A height of 0.8 puts the centre at -0.4, so the capsule spans -0.8 to 0 and swings about
        // its top end.
        capsule.center = new Vector3(0, -height / 2f, 0);
        var body = obj.AddComponent<Rigidbody>();
        body.mass = mass;
        body.angularDrag = 0f;
        return obj;
    }

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>
    /// Counts host frames, so it equals physics steps only while a frame runs one fixed step.
    /// </summary>
    public void RunSteps(int steps) => Host.RunFrames(steps);
}
