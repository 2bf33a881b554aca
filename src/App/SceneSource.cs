using System.Numerics;
using Ragdrag.Platform;
using Ragdrag.Platform.Rendering;
using Scene = Ragdrag.Platform.Scene.Scene;

namespace Ragdrag.App;

/// <summary>Builds the scene that the App plays, by name.</summary>
internal static class SceneSource
{
    /// <summary>The scene called <paramref name="name"/>; null with the reason in <paramref name="error"/> when there is none.</summary>
    public static Scene? Load(string name, out string error)
    {
        error = "";
        if (name == AppOptions.DefaultScene) return CreateMain();
        error = $"scene '{name}' not found (known scenes: {AppOptions.DefaultScene})";
        return null;
    }

    /// <summary>The start scene: the main camera over an empty play plane.</summary>
    private static Scene CreateMain()
    {
        var scene = new Scene(AppOptions.DefaultScene);
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 1.5f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.Sky;
        return scene;
    }
}
