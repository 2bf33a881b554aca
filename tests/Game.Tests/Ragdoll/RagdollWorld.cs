using Ragdrag.Platform.Content;

namespace Ragdrag.Game.Tests.Ragdoll;

/// <summary>
/// A headless physics scene with a floor named "Ground" (top face at y = 0) and copies of the
/// shipped ragdoll template standing on it, log captured. Frames run through <see cref="Host"/>.
/// </summary>
public sealed class RagdollWorld : IDisposable
{
    public const string Template = "Ragdolls/Humanoid";

    public RagdollWorld(bool withGround = true)
    {
        Host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        Host.Engine.Log.Captured = Log;
        if (!withGround) return;
        Ground = Host.Engine.Scene.CreateObject("Ground");
        Ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        Ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 6f);
    }

    public HeadlessHost Host { get; }
    public SceneObject? Ground { get; }
    public List<LogLine> Log { get; } = new();

    public Scene Scene => Host.Engine.Scene;

    /// <summary>A copy of the ragdoll template at <paramref name="position"/>, set up as the level start would.</summary>
    public ActiveRagdoll Spawn(Vector3 position, Action<ActiveRagdoll>? configure = null)
    {
        var template = ResourceStore.Current.LoadTemplate(Template)!;
        var copy = SceneObject.Instantiate(template);
        copy.Transform.Position = position;
        var ragdoll = copy.GetComponent<ActiveRagdoll>()!;
        configure?.Invoke(ragdoll);
        ragdoll.StartLevel();
        return ragdoll;
    }

    /// <summary>The joint component of <paramref name="bone"/>.</summary>
    public static ActiveRagdollJoint Joint(ActiveRagdoll ragdoll, Ragdrag.Platform.Animation.HumanoidBone bone)
        => Array.Find(ragdoll.joints, j => j.bone == bone)!;

    /// <summary>World height of the top of the head (the head's pivot is 0.24 m below it).</summary>
    public static float HeadHeight(ActiveRagdoll ragdoll) => ragdoll.head!.Transform.Position.Y;

    public List<LogLine> Errors() => Log.FindAll(l => l.Level == LogLevel.Error);

    public void Dispose() => Host.Dispose();
}
