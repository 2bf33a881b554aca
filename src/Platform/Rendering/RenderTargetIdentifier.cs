namespace Ragdrag.Platform.Rendering;

/// <summary>A surface commands read or write: the current camera's colour target, or a render texture.</summary>
public readonly struct RenderTargetIdentifier : IEquatable<RenderTargetIdentifier>
{
    private RenderTargetIdentifier(RenderTexture? texture, bool isCameraTarget)
    {
        Texture = texture;
        IsCameraTarget = isCameraTarget;
    }

    /// <summary>The colour image of the camera being rendered.</summary>
    public static RenderTargetIdentifier CameraTarget => new(null, true);

    public RenderTexture? Texture { get; }
    public bool IsCameraTarget { get; }

    /// <summary>True for the default value, which names no surface.</summary>
    public bool IsNone => Texture is null && !IsCameraTarget;

    public static implicit operator RenderTargetIdentifier(RenderTexture texture) => new(texture ?? throw new ArgumentNullException(nameof(texture)), false);

    public bool Equals(RenderTargetIdentifier other) => Texture == other.Texture && IsCameraTarget == other.IsCameraTarget;
    public override bool Equals(object? obj) => obj is RenderTargetIdentifier other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Texture, IsCameraTarget);
    public static bool operator ==(RenderTargetIdentifier a, RenderTargetIdentifier b) => a.Equals(b);
    public static bool operator !=(RenderTargetIdentifier a, RenderTargetIdentifier b) => !a.Equals(b);
    public override string ToString() => IsCameraTarget ? "camera target" : Texture?.Name ?? "none";
}
