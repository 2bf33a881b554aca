using Ragdrag.Platform.UI;

namespace Ragdrag.Platform.Tests.UI;

/// <summary>Builds small UI trees in a headless host's scene.</summary>
internal static class UiTestScene
{
    public static HeadlessHost Host(int width = 540, int height = 960)
        => new(new EngineOptions { ScreenWidth = width, ScreenHeight = height, LogToConsole = false });

    /// <summary>A root canvas with the default scaler (reference 1080x1920) and a graphic raycaster.</summary>
    public static Canvas Canvas(Scene.Scene scene, string name = "Canvas", int sortingOrder = 0)
    {
        var obj = scene.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        obj.AddComponent<CanvasScaler>();
        obj.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>An image under <paramref name="parent"/> whose rect has these corners in the parent rect (fractions), no offsets.</summary>
    public static Image Image(Transform parent, string name, float minX, float minY, float maxX, float maxY)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(minX, minY);
        rect.anchorMax = new Vector2(maxX, maxY);
        rect.sizeDelta = Vector2.Zero;
        var image = obj.AddComponent<Image>();
        obj.Transform.SetParent(parent, worldPositionStays: false);
        return image;
    }

    public static EventSystem EventSystem(Scene.Scene scene) => scene.CreateObject("EventSystem").AddComponent<EventSystem>();
}
