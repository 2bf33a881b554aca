using System.Numerics;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Rendering;

/// <summary>
/// A directional light shining along its transform's +z. The first live light lights the scene, and
/// its <see cref="ambientColor"/> reaches every lit surface; with no light a soft default from the
/// upper left is used (<see cref="DefaultDirection"/>).
/// </summary>
public sealed class Light : RenderWorldMember
{
    /// <summary>From the upper left, a little from the front: the look of the game.</summary>
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.45f, -0.75f, 0.5f));
    public static readonly Color DefaultColor = new(1f, 0.97f, 0.92f, 1f);
    public const float DefaultIntensity = 0.7f;
    public static readonly Color DefaultAmbient = new(0.42f, 0.44f, 0.5f, 1f);

    public Color color = DefaultColor;
    public float intensity = DefaultIntensity;
    public Color ambientColor = DefaultAmbient;

    /// <summary>The direction the light travels (unit length).</summary>
    public Vector3 Direction => Transform.Forward;
}
