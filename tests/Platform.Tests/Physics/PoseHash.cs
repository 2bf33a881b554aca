namespace Ragdrag.Platform.Tests.Physics;

/// <summary>A running hash (FNV-1a over the values' bits) of poses, for tests that compare whole runs bit for bit.</summary>
internal static class PoseHash
{
    public const ulong Seed = 14695981039346656037UL;

    public static ulong Mix(ulong hash, float value) => (hash ^ BitConverter.SingleToUInt32Bits(value)) * 1099511628211UL;

    public static ulong Mix(ulong hash, Vector3 position, Quaternion rotation)
    {
        hash = Mix(hash, position.X);
        hash = Mix(hash, position.Y);
        hash = Mix(hash, position.Z);
        hash = Mix(hash, rotation.X);
        hash = Mix(hash, rotation.Y);
        hash = Mix(hash, rotation.Z);
        return Mix(hash, rotation.W);
    }
}
