using System.Numerics;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Rendering;

/// <summary>
/// A polyline through <see cref="PositionCount"/> points, drawn as a flat strip of <see cref="width"/>
/// world units that always faces the camera. Points are world positions unless
/// <see cref="useWorldSpace"/> is off (then they move with the transform). Off while disabled.
/// </summary>
public sealed class LineRenderer : RenderWorldMember
{
    public Vector3[] positions = [];
    public float width = 0.05f;
    public Color color = Color.White;
    public bool useWorldSpace = true;
    [Serialized] private int positionCount;

    /// <summary>Points in use; growing keeps earlier points and adds points at the origin. Never negative.</summary>
    public int PositionCount
    {
        get => positionCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (positions.Length < value) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            positionCount = value;
        }
    }

    /// <summary>Sets point <paramref name="index"/> (0 ≤ index &lt; <see cref="PositionCount"/>).</summary>
    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return positions[index];
    }

    /// <summary>Copies <paramref name="points"/> in and makes their count the point count.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index)
        => useWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)positionCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"Point {index} is outside the {positionCount} points of the line on '{SceneObject.Path}'; raise PositionCount first.");
    }

    protected internal override void OnEnable()
    {
        // A template may store more points than positions; the missing ones sit at the origin, as when growing.
        if (positions.Length < positionCount) Array.Resize(ref positions, positionCount);
        base.OnEnable();
    }
}
