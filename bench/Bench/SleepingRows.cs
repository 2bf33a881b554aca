using System.Numerics;
using Ragdrag.Platform;
using Ragdrag.Platform.Hosting;
using Ragdrag.Platform.Physics;

namespace Ragdrag.Bench;

/// <summary>
/// Rows of five boxes lying on one floor, each linked to the one before by a locked, projected
/// joint, stepped until every row sleeps: what a level's resting props and fallen ragdolls cost.
/// </summary>
internal static class SleepingRows
{
    private const int Links = 5;

    /// <summary>The scene's host; <paramref name="bodies"/> receives every box's body.</summary>
    public static HeadlessHost Create(int rows, List<Rigidbody> bodies)
    {
        var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var scene = host.Engine.Scene;
        int side = (int)MathF.Ceiling(MathF.Sqrt(rows));
        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(side * 1.5f, -0.5f, side);
        ground.AddComponent<BoxCollider>().size = new Vector3(side * 3f + 4f, 1f, side * 2f + 4f);
        for (int r = 0; r < rows; r++)
        {
            Rigidbody? previous = null;
            for (int k = 0; k < Links; k++)
            {
                var box = scene.CreateObject($"Box.{r}.{k}");
                box.Transform.Position = new Vector3(r % side * 3f + k * 0.6f, 0.25f, r / side * 2f);
                box.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
                var body = box.AddComponent<Rigidbody>();
                bodies.Add(body);
                if (previous is not null)
                {
                    var joint = box.AddComponent<ConfigurableJoint>();
                    joint.connectedBody = previous;
                    joint.anchor = new Vector3(-0.3f, 0, 0);
                    joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
                    joint.projectionMode = JointProjectionMode.PositionAndRotation;
                }
                previous = body;
            }
        }
        return host;
    }
}
