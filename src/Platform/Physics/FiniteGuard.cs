using System.Numerics;
using System.Runtime.CompilerServices;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Physics;

/// <summary>
/// The boundary to the physics library, which refuses NaN and infinities by throwing from deep inside
/// the step and so would end the game. A non-finite value is stopped here instead: it is not handed
/// on, and one error line names the object's path (once per object, not every step).
/// </summary>
internal static class FiniteGuard
{
    private static readonly ConditionalWeakTable<Component, object> reported = new();

    /// <summary>True when <paramref name="value"/> is finite; otherwise reports it for <paramref name="owner"/>.</summary>
    public static bool Check(Component owner, Vector3 value, string what)
        => IsFinite(value) || Refuse(owner, what, value.ToString());

    /// <inheritdoc cref="Check(Component, Vector3, string)"/>
    public static bool Check(Component owner, Quaternion value, string what)
        => IsFinite(value) || Refuse(owner, what, value.ToString());

    /// <summary>True when the body's transform and the transforms of its colliders hold finite values; otherwise reports the first that does not.</summary>
    public static bool CheckPose(BodyBinding body)
    {
        if (!CheckTransform(body.Anchor)) return false;
        for (int i = 0; i < body.Colliders.Count; i++)
            if (!CheckTransform(body.Colliders[i].Transform)) return false;
        return true;
    }

    private static bool CheckTransform(Transform t)
        => Check(t, t.Position, "position") && Check(t, t.Rotation, "rotation") && Check(t, t.LossyScale, "scale");

    /// <summary>Reports, once per object, that the physics library refused the body of <paramref name="anchor"/> and it leaves the game.</summary>
    public static void Refused(Transform anchor, Exception e)
    {
        if (!reported.TryAdd(anchor, anchor)) return;
        var reason = e.Message.AsSpan();
        int end = reason.IndexOfAny('\r', '\n');
        if (end >= 0) reason = reason[..end];
        Log.Error($"[Physics] the physics library refused the body of '{anchor.SceneObject.Path}' ({reason}): the object is taken out of the game");
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static bool Refuse(Component owner, string what, string value)
    {
        if (reported.TryAdd(owner, owner))
        {
            string where = owner.IsDestroyed ? "(destroyed)" : owner.SceneObject.Path;
            Log.Error($"[Physics] refused a non-finite {what} {value} of '{where}' ({owner.GetType().Name}): the physics step leaves it out until it is finite");
        }
        return false;
    }
}
