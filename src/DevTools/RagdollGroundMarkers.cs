namespace Ragdrag.DevTools;

/// <summary>The physics overlay's view of the player's ragdolls: a dot on each part, lit while the part's ground flag is up.</summary>
internal sealed class RagdollGroundMarkers : IPhysicsOverlayMarkers
{
    public static readonly Color GroundColor = new(0.1f, 0.9f, 1f, 1f);
    public static readonly Color AirColor = new(0.3f, 0.3f, 0.35f, 1f);

    public void AddMarkers(PhysicsOverlay overlay)
    {
        if (Data.level?.player?.ragdolls is not { } ragdolls) return;
        for (int r = 0; r < ragdolls.Length; r++)
        {
            if (ragdolls[r] is not { IsDestroyed: false } ragdoll) continue;
            var joints = ragdoll.joints;
            for (int j = 0; j < joints.Length; j++)
            {
                var part = joints[j];
                if (part is null || part.IsDestroyed) continue;
                overlay.AddDot(part.Transform.Position, 4f, part.ground ? GroundColor : AirColor);
            }
        }
    }
}
