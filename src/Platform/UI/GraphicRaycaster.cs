namespace Ragdrag.Platform.UI;

/// <summary>
/// Hits the graphics of the canvas on its object that have <see cref="Graphic.raycastTarget"/> on
/// and whose screen rect holds the pointer, top-most (last drawn) first. It works on a root canvas
/// only; a canvas below another is covered by the raycaster of the root.
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    private readonly List<Graphic> graphics = new();

    /// <summary>The canvas on this object, or null.</summary>
    public Canvas? Canvas => SceneObject.GetComponent<Canvas>();

    /// <summary>The canvas's sorting order (0 without a canvas).</summary>
    public override int SortingOrder => Canvas?.sortingOrder ?? 0;

    /// <inheritdoc/>
    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) return;
        graphics.Clear();
        canvas.CollectGraphics(graphics);
        var point = eventData.Position;
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            if (!g.raycastTarget || !g.RectTransform.ContainsScreenPoint(point)) continue;
            results.Add(new RaycastResult { Target = g.SceneObject, Raycaster = this, Depth = i, ScreenPosition = point });
        }
        graphics.Clear();
    }
}
