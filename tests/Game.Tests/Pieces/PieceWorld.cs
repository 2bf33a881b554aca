namespace Ragdrag.Game.Tests.Pieces;

/// <summary>
/// A headless physics scene for level pieces: a floor named "Ground" (top face at y = 0), a
/// <see cref="Level"/> as the current level so pieces can raise its flags, log captured.
/// </summary>
public sealed class PieceWorld : IDisposable
{
    public PieceWorld(bool withGround = true)
    {
        Host = Support.TestHost.Create();
        Level = Scene.CreateObject("Level").AddComponent<Level>();
        Data.level = Level;
        if (!withGround) return;
        var ground = Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 4f));
        ground.Transform.SetParent(Level.Transform);
    }

    public HeadlessHost Host { get; }
    public Level Level { get; }
    public Scene Scene => Host.Engine.Scene;

    /// <summary>A static box collider scaled to <paramref name="size"/>.</summary>
    public SceneObject Box(string name, Vector3 position, Vector3 size)
    {
        var obj = Scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = size;
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    /// <summary>A dynamic box of <paramref name="mass"/> kilograms.</summary>
    public Rigidbody Crate(string name, Vector3 position, float size = 0.5f, float mass = 1f)
    {
        var body = Box(name, position, new Vector3(size)).AddComponent<Rigidbody>();
        body.mass = mass;
        return body;
    }

    /// <summary>A dynamic ball of radius 0.2 m.</summary>
    public Rigidbody Ball(string name, Vector3 position)
    {
        var obj = Scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().radius = 0.2f;
        return obj.AddComponent<Rigidbody>();
    }

    public List<LogLine> Errors() => Support.TestHost.Lines(Host).FindAll(l => l.Level == LogLevel.Error);

    public void Dispose() => Host.Dispose();
}
