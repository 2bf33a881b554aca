using System.Numerics;
using Ragdrag.Platform;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Hosting;
using Ragdrag.Platform.Physics;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Bench;

/// <summary>
/// N copies of the shipped ragdoll standing on one floor: rows of ten, 1.2 m apart along x, rows
/// 2 m apart along z, each started as at the beginning of a level. With
/// <paramref name="breakableJoints"/> every joint gets a break force none reaches, so each one is
/// measured every substep.
/// </summary>
internal static class StandingCrowd
{
    public static HeadlessHost Create(int count, bool breakableJoints = false)
    {
        var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        int rows = (count + 9) / 10;
        var ground = host.Engine.Scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(5.4f, -0.5f, rows - 1f);
        ground.AddComponent<BoxCollider>().size = new Vector3(14f, 1f, rows * 2f + 2f);
        var template = ResourceStore.Current.LoadTemplate("Ragdolls/Humanoid")!;
        for (int i = 0; i < count; i++)
        {
            var copy = SceneObject.Instantiate(template);
            copy.Transform.Position = new Vector3(i % 10 * 1.2f, 0f, i / 10 * 2f);
            var ragdoll = copy.GetComponent<ActiveRagdoll>()!;
            ragdoll.breakJoint = breakableJoints;
            ragdoll.breakJointForce = 1e7f;
            ragdoll.StartLevel();
        }
        return host;
    }
}
