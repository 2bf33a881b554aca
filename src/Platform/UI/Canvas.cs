using System.Numerics;
using Ragdrag.Platform.Rendering;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.UI;

/// <summary>
/// A screen-space overlay: the root of a UI tree drawn over the 3D image, covering the whole screen.
/// Canvases draw in ascending <see cref="sortingOrder"/> (equal orders in scene order), so a higher
/// order is drawn on top and is hit first. Inside a canvas, graphics draw depth-first in hierarchy
/// order: a child over its parent, a later sibling over an earlier one. A canvas below another
/// canvas is part of that canvas (its own sorting order is not used).
/// The object gets a <see cref="RectTransform"/> when the canvas goes live, if it has none.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Higher orders draw over lower ones and receive the pointer first.</summary>
    public int sortingOrder;

    /// <summary>Canvas units to screen pixels: the scaler's factor for the current screen, or 1 without a live scaler.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = SceneObject.GetComponent<CanvasScaler>();
            if (scaler is null || !scaler.Enabled) return 1f;
            var screen = Engine.Current.Screen;
            return scaler.GetScaleFactor(screen.Width, screen.Height);
        }
    }

    /// <summary>True when no ancestor has a canvas: this canvas sorts and draws on its own.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>A screen point (pixels, bottom-left origin) in canvas units from the canvas's bottom-left corner.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screenPoint) => screenPoint / ScaleFactor;

    /// <summary>
    /// Where <paramref name="camera"/> shows a world point, in canvas units from the canvas's
    /// bottom-left corner (the point may lie off the canvas; check <see cref="Camera.WorldToScreenPoint"/>'s
    /// z for points behind the camera).
    /// </summary>
    public Vector2 WorldToCanvasPoint(Camera camera, Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var screen = camera.WorldToScreenPoint(worldPoint);
        return ScreenToCanvasPoint(new Vector2(screen.X, screen.Y));
    }

    /// <summary>Gives the object a rect transform when it has none.</summary>
    protected internal override void OnEnable() => RectTransform.Of(SceneObject);

    /// <summary>
    /// Appends the live graphics of this canvas to <paramref name="results"/> in draw order (bottom
    /// first). Inactive objects and their subtrees are skipped, and so are disabled graphics.
    /// </summary>
    public void CollectGraphics(List<Graphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!IsActiveAndEnabled) return;
        Collect(SceneObject, results);
    }

    /// <summary>
    /// Replaces the contents of <paramref name="results"/> with the live root canvases of
    /// <paramref name="scene"/> in draw order: ascending sorting order, equal orders in scene order.
    /// </summary>
    public static void CollectRootCanvases(Scene.Scene scene, List<Canvas> results)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        scene.FindAll(results);
        int write = 0;
        for (int read = 0; read < results.Count; read++)
        {
            var c = results[read];
            if (c.IsActiveAndEnabled && c.IsRootCanvas) results[write++] = c;
        }
        results.RemoveRange(write, results.Count - write);
        // Insertion sort: stable, allocation-free, and a scene has a handful of canvases.
        for (int i = 1; i < results.Count; i++)
        {
            var c = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].sortingOrder > c.sortingOrder)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = c;
        }
    }

    private static void Collect(SceneObject obj, List<Graphic> results)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled) results.Add(g);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf) Collect(child, results);
        }
    }
}
