using System.Numerics;
using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.UI;

/// <summary>
/// Where a UI element sits, relative to the rect of its nearest ancestor that has one. The anchors
/// (0..1 of the parent rect) give a reference point or, when they differ, a stretched area; the size
/// is that area plus <see cref="sizeDelta"/>; <see cref="pivot"/> (0..1 of the own rect) is placed at
/// the anchor reference plus <see cref="anchoredPosition"/>. Units are canvas units: screen pixels
/// divided by the canvas scale factor. Rects are laid out on demand from the current values, so a
/// change shows at once.
/// <para>
/// It sits beside the object's <see cref="Scene.Transform"/>, which still counts: its local position
/// (x, y) is added to the pivot point, so moving a UI object by its transform works as expected when
/// the anchors sit on the parent's pivot; its local scale (x, y) scales the rect and its children
/// about the pivot. Rotation is not applied: UI rects are always axis-aligned.
/// </para>
/// An object with no ancestor rect is laid out against the whole screen: a canvas covers it (scaled
/// by its scaler), anything else is placed in screen pixels.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor as a fraction of the parent rect.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent rect.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the own rect (fraction of its size) that the anchored position places; (0, 0) is bottom-left.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Pivot offset from the anchor reference point, canvas units.</summary>
    public Vector2 anchoredPosition;

    /// <summary>Size minus the anchored area's size, canvas units (the plain size when both anchors are equal).</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Offset of the rect's lower-left corner from the lower-left anchor; setting it keeps the upper-right corner.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var shift = value - OffsetMin;
            sizeDelta -= shift;
            anchoredPosition += shift * (Vector2.One - pivot);
        }
    }

    /// <summary>Offset of the rect's upper-right corner from the upper-right anchor; setting it keeps the lower-left corner.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var shift = value - OffsetMax;
            sizeDelta += shift;
            anchoredPosition += shift * pivot;
        }
    }

    /// <summary>The rect in its own local space (pivot at the origin), canvas units.</summary>
    public Rect LocalRect
    {
        get
        {
            Resolve(out var size, out _, out _);
            return new Rect(-size * pivot, size);
        }
    }

    /// <summary>The rect on screen in pixels, bottom-left origin.</summary>
    public Rect ScreenRect
    {
        get
        {
            Resolve(out var size, out var offset, out var scale);
            var a = offset + scale * (-size * pivot);
            var b = offset + scale * (size * (Vector2.One - pivot));
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>True when the screen point (pixels, bottom-left origin) lies inside <see cref="ScreenRect"/>.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>
    /// Maps a screen point (pixels, bottom-left origin) into this rect's local space (pivot at the
    /// origin, canvas units). False, with (0, 0), when the rect or an ancestor is scaled to zero.
    /// Canvases are drawn straight over the screen, so no camera takes part.
    /// </summary>
    public bool TryScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        Resolve(out _, out var offset, out var scale);
        if (scale.X == 0f || scale.Y == 0f)
        {
            localPoint = Vector2.Zero;
            return false;
        }
        localPoint = (screenPoint - offset) / scale;
        return true;
    }

    /// <summary>
    /// Maps a world point, as <paramref name="camera"/> sees it, into this rect's local space. False,
    /// with (0, 0), when the point is not in front of the camera or the rect is scaled to zero.
    /// </summary>
    public bool TryWorldPointToLocalPoint(Camera camera, Vector3 worldPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var screen = camera.WorldToScreenPoint(worldPoint);
        if (!(screen.Z > 0f))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        return TryScreenPointToLocalPoint(new Vector2(screen.X, screen.Y), out localPoint);
    }

    /// <summary>Maps a point of this rect's local space (pivot at the origin) to screen pixels.</summary>
    public Vector2 LocalPointToScreenPoint(Vector2 localPoint)
    {
        Resolve(out _, out var offset, out var scale);
        return offset + scale * localPoint;
    }

    /// <summary>The rect transform of <paramref name="obj"/>, added with defaults when it has none.</summary>
    public static RectTransform Of(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
    }

    /// <summary>
    /// Lays this rect out: its size in canvas units and the map from its local space to screen
    /// pixels (screen = offset + scale · local). Walks up to the first rect without a parent rect.
    /// </summary>
    internal void Resolve(out Vector2 size, out Vector2 offset, out Vector2 scale)
    {
        var parent = ParentRect();
        Vector2 parentSize, parentOffset, parentScale, parentMin;
        if (parent is null)
        {
            var screen = new Vector2(Engine.Current.Screen.Width, Engine.Current.Screen.Height);
            var canvas = SceneObject.GetComponent<Canvas>();
            if (canvas is not null)
            {
                // A root canvas is driven: it always covers the screen, whatever its own settings say.
                float factor = canvas.ScaleFactor;
                size = screen / factor;
                offset = screen * pivot;
                scale = new Vector2(factor);
                return;
            }
            parentSize = screen;
            parentOffset = Vector2.Zero;
            parentScale = Vector2.One;
            parentMin = Vector2.Zero;
        }
        else
        {
            parent.Resolve(out parentSize, out parentOffset, out parentScale);
            parentMin = -parentSize * parent.pivot;
        }

        var areaMin = parentMin + parentSize * anchorMin;
        var areaMax = parentMin + parentSize * anchorMax;
        var area = areaMax - areaMin;
        size = area + sizeDelta;
        var local = Transform.LocalPosition;
        var pivotInParent = areaMin + area * pivot + anchoredPosition + new Vector2(local.X, local.Y);
        var localScale = Transform.LocalScale;
        offset = parentOffset + parentScale * pivotInParent;
        scale = parentScale * new Vector2(localScale.X, localScale.Y);
    }

    private RectTransform? ParentRect()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var rect = t.SceneObject.GetComponent<RectTransform>();
            if (rect is not null) return rect;
        }
        return null;
    }
}
