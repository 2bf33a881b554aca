using System.Numerics;
using Ragdrag.Platform.Mathematics;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Rendering;

/// <summary>
/// Looks along its transform's +z and draws the scene into the screen (or <see cref="targetTexture"/>).
/// Cameras draw in ascending <see cref="depth"/>. All conversions use pixels from the bottom-left
/// corner of the camera's target and are computed here, so a headless run answers exactly what a
/// window would. The transform's scale is ignored.
/// </summary>
public sealed class Camera : RenderWorldMember
{
    /// <summary>The tag that marks the game's main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color clearColor = new(0.53f, 0.75f, 0.92f, 1f);
    /// <summary>Sky colour at the top edge of the view (with <see cref="CameraClearFlags.Sky"/>).</summary>
    public Color skyTopColor = new(0.55f, 0.78f, 0.96f, 1f);
    /// <summary>Sky colour at the bottom edge of the view.</summary>
    public Color skyBottomColor = new(1f, 0.94f, 0.84f, 1f);
    public bool orthographic;
    /// <summary>Half the visible height in world units when <see cref="orthographic"/>.</summary>
    public float orthographicSize = 5f;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Draw order among cameras: lower first, so a higher one draws on top.</summary>
    public float depth;
    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int cullingMask = -1;
    /// <summary>Draws into this texture instead of the screen when set.</summary>
    public RenderTexture? targetTexture;

    /// <summary>The live camera tagged "MainCamera" of the current scene, else its first live camera, else null.</summary>
    public static Camera? Main => Engine.Current.Scene.Rendering.MainCamera;

    /// <summary>Width of the camera's target in pixels (the target texture, else the screen); at least 1.</summary>
    public int PixelWidth => Math.Max(1, targetTexture?.Width ?? Engine.Current.Screen.Width);

    /// <summary>Height of the camera's target in pixels; at least 1.</summary>
    public int PixelHeight => Math.Max(1, targetTexture?.Height ?? Engine.Current.Screen.Height);

    /// <summary>Width over height of the target.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>World to camera space: camera at the origin looking along +z, +y up (row vectors).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation));
        }
    }

    /// <summary>
    /// Camera space to clip space (row vectors): x and y to -1..1 across the target, z from -1 at the
    /// near plane to 1 at the far plane, w the distance along the view axis (perspective) or 1.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float near = nearClipPlane, far = farClipPlane;
            float depthRange = far - near;
            if (orthographic)
            {
                float size = orthographicSize;
                return new Matrix4x4(
                    1f / (Aspect * size), 0, 0, 0,
                    0, 1f / size, 0, 0,
                    0, 0, 2f / depthRange, 0,
                    0, 0, -(far + near) / depthRange, 1);
            }
            float f = 1f / MathF.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad);
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + near) / depthRange, 1,
                0, 0, -2f * far * near / depthRange, 0);
        }
    }

    /// <summary>
    /// The ray from the near plane through <paramref name="pixel"/> (pixels, bottom-left origin). Its
    /// direction is unit length; a perspective ray fans out from the camera position, an orthographic
    /// one runs along the camera's forward.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        float ndcX = 2f * pixel.X / PixelWidth - 1f;
        float ndcY = 2f * pixel.Y / PixelHeight - 1f;
        var t = Transform;
        var rotation = t.Rotation;
        if (orthographic)
        {
            var local = new Vector3(ndcX * orthographicSize * Aspect, ndcY * orthographicSize, nearClipPlane);
            return new Ray(t.Position + Vector3.Transform(local, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad);
        var direction = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        var worldDirection = Vector3.Transform(direction, rotation);
        return new Ray(t.Position + worldDirection * nearClipPlane, worldDirection);
    }

    /// <summary>As <see cref="ScreenPointToRay(Vector2)"/>; the z of <paramref name="pixel"/> is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 pixel) => ScreenPointToRay(new Vector2(pixel.X, pixel.Y));

    /// <summary>
    /// Where <paramref name="world"/> lands on the target: x and y in pixels from the bottom-left corner,
    /// z its distance in front of the camera along the view axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        float x, y;
        if (orthographic)
        {
            x = view.X / (orthographicSize * Aspect);
            y = view.Y / orthographicSize;
        }
        else
        {
            float tanHalf = MathF.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad);
            // A point in the camera plane has no finite image; keep the sign so callers can test z.
            float z = MathF.Abs(view.Z) < 1e-12f ? 1e-12f : view.Z;
            x = view.X / (z * tanHalf * Aspect);
            y = view.Y / (z * tanHalf);
        }
        return new Vector3((x + 1f) * 0.5f * PixelWidth, (y + 1f) * 0.5f * PixelHeight, view.Z);
    }

    /// <summary>True unless the box lies wholly outside one side of the camera's view volume.</summary>
    public bool IsVisible(Bounds worldBounds)
    {
        var viewProjection = WorldToCameraMatrix * ProjectionMatrix;
        var min = worldBounds.Min;
        var max = worldBounds.Max;
        // Outcodes of the eight corners in clip space: a shared bit means every corner is beyond that plane.
        int shared = 0b111111;
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vector4((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z, 1f);
            var c = Vector4.Transform(p, viewProjection);
            int code = 0;
            if (c.X < -c.W) code |= 1;
            if (c.X > c.W) code |= 2;
            if (c.Y < -c.W) code |= 4;
            if (c.Y > c.W) code |= 8;
            if (c.Z < -c.W) code |= 16;
            if (c.Z > c.W) code |= 32;
            shared &= code;
            if (shared == 0) return true;
        }
        return false;
    }
}
