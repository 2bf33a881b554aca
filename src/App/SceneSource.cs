using System.Numerics;
using Ragdrag.Platform;
using Ragdrag.Platform.Mathematics;
using Ragdrag.Platform.Rendering;
using Scene = Ragdrag.Platform.Scene.Scene;

namespace Ragdrag.App;

/// <summary>Builds the scene that the App plays, by name.</summary>
internal static class SceneSource
{
    /// <summary>The scene called <paramref name="name"/>; null with the reason in <paramref name="error"/> when there is none.</summary>
    public static Scene? Load(string name, MeshLibrary meshes, out string error)
    {
        error = "";
        if (name == AppOptions.DefaultScene) return CreateMain(meshes);
        error = $"scene '{name}' not found (known scenes: {AppOptions.DefaultScene})";
        return null;
    }

    /// <summary>The start scene: the main camera, a light, ground and a few shapes on the play plane.</summary>
    private static Scene CreateMain(MeshLibrary meshes)
    {
        var scene = new Scene(AppOptions.DefaultScene);
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.SetPositionAndRotation(new Vector3(0f, 3f, -12f), Rotations.FromEuler(8f, 0f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.Sky;
        camera.fieldOfView = 50f;

        var sun = scene.CreateObject("Light");
        sun.Transform.Rotation = Rotations.LookRotation(Light.DefaultDirection);
        sun.AddComponent<Light>();

        AddShape(scene, meshes, "Ground", "Cube", new Vector3(0f, -0.5f, 0f), new Vector3(8f, 1f, 3f), new Color(0.45f, 0.66f, 0.42f, 1f));
        AddShape(scene, meshes, "Box", "Cube", new Vector3(-1.8f, 0.5f, 0f), Vector3.One, new Color(0.85f, 0.72f, 0.5f, 1f));
        AddShape(scene, meshes, "Ball", "Sphere", new Vector3(0f, 0.6f, 0f), new Vector3(1.2f), new Color(0.95f, 0.8f, 0.65f, 1f));
        AddShape(scene, meshes, "Post", "Capsule", new Vector3(1.8f, 1f, 0f), Vector3.One, new Color(0.3f, 0.5f, 0.85f, 1f));
        return scene;
    }

    private static void AddShape(Scene scene, MeshLibrary meshes, string name, string mesh, Vector3 position, Vector3 scale, Color color)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshFilter>().mesh = meshes.Get(mesh);
        obj.AddComponent<MeshRenderer>().color = color;
    }
}
