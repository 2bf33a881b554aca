using System.Numerics;

namespace Ragdrag.Platform.Physics;

/// <summary>A contact point after the last step, for development views: where, the normal toward the first collider, and the normal force of the step's last substep (N).</summary>
public readonly record struct ContactSample(Vector3 Point, Vector3 Normal, float Force);

public sealed partial class PhysicsWorld
{
    /// <summary>Every live collider of the world (development views; do not change the list).</summary>
    internal IReadOnlyList<Collider> LiveColliders => colliders;

    /// <summary>Every live joint of the world (development views; do not change the list).</summary>
    internal IReadOnlyList<Joint> LiveJoints => joints;

    /// <summary>Adds the touching contact points of the last step to <paramref name="into"/>; allocates nothing once the list has grown.</summary>
    internal void GetContacts(List<ContactSample> into)
    {
        float substepSeconds = stepSeconds / Math.Max(substeps, 1);
        for (int i = 0; i < contactPairs.Count; i++)
        {
            var pair = contactPairs[i];
            for (int a = 0; a < pair.Arbiters.Count; a++)
            {
                var link = pair.Arbiters[a];
                ref var cd = ref link.Arbiter.Handle.Data;
                uint slots = TouchingSlots(cd.UsageMask);
                for (int k = 0; k < 4; k++)
                {
                    if ((slots & (1u << k)) == 0) continue;
                    var point = TouchingPoint(link, ref cd, k, out float impulse);
                    into.Add(new ContactSample(point.Point, point.NormalTowardA, impulse / substepSeconds));
                }
            }
        }
    }
}
