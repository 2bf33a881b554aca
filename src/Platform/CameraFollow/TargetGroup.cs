using System.Numerics;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.CameraFollow;

/// <summary>
/// A set of transforms a <see cref="VirtualCamera"/> frames, each with a weight and a radius. The
/// group's centre is the weighted average of the members' world positions; its bounding sphere
/// holds every member's own sphere. Members with weight 0 or less, no transform, a destroyed
/// transform or an inactive object do not count. Members are usually added at run time.
/// </summary>
public sealed class TargetGroup : Component
{
    /// <summary>One framed transform.</summary>
    [Serializable]
    public sealed class Member
    {
        /// <summary>The framed transform; a member without one does not count.</summary>
        public Transform? target;

        /// <summary>Pull on the centre relative to the other members; 0 leaves the member out.</summary>
        public float weight = 1f;

        /// <summary>World units around the member that must stay in frame.</summary>
        public float radius = 0.5f;
    }

    /// <summary>The framed transforms; <see cref="AddMember"/> and <see cref="RemoveMember"/> edit it.</summary>
    public List<Member> members = new();

    /// <summary>True when no member counts (see the type's summary).</summary>
    public bool IsEmpty
    {
        get
        {
            for (int i = 0; i < members.Count; i++)
                if (Counts(members[i])) return false;
            return true;
        }
    }

    /// <summary>Appends a member. Adding a transform that is already a member adds it once more.</summary>
    public void AddMember(Transform target, float weight, float radius)
    {
        ArgumentNullException.ThrowIfNull(target);
        members.Add(new Member { target = target, weight = weight, radius = radius });
    }

    /// <summary>Removes the first member for <paramref name="target"/>; false when there is none.</summary>
    public bool RemoveMember(Transform target)
    {
        int index = FindMember(target);
        if (index < 0) return false;
        members.RemoveAt(index);
        return true;
    }

    /// <summary>Index of the first member for <paramref name="target"/>, or -1.</summary>
    public int FindMember(Transform target)
    {
        for (int i = 0; i < members.Count; i++)
            if (members[i].target == target) return i;
        return -1;
    }

    /// <summary>The weighted centre and the radius of the sphere around it that holds every counted member's sphere, at the members' drawn poses (the camera frames what is drawn); false when the group is empty.</summary>
    public bool TryGetBoundingSphere(out Vector3 center, out float radius)
    {
        var sum = Vector3.Zero;
        float total = 0f;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (!Counts(m)) continue;
            sum += m.target!.DrawnPosition * m.weight;
            total += m.weight;
        }
        if (total <= 0f)
        {
            center = Vector3.Zero;
            radius = 0f;
            return false;
        }
        center = sum / total;
        radius = 0f;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (Counts(m)) radius = MathF.Max(radius, Vector3.Distance(m.target!.DrawnPosition, center) + MathF.Max(m.radius, 0f));
        }
        return true;
    }

    private static bool Counts(Member m)
        => m.weight > 0f && m.target is { IsDestroyed: false } t && t.SceneObject.ActiveInHierarchy;
}
