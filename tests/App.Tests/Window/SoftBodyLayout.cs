using System.Numerics;
using System.Text.Json;
using Ragdrag.Platform.Content;

namespace Ragdrag.App.Tests.Window;

/// <summary>One soft body as the scene file places it: its points in world units, before any step.</summary>
public sealed record SoftBodyPlacement(string Name, Vector2[] Points, bool Moves, bool Selected, Vector3? MeshColour)
{
    public Vector2 Centre => Points.Aggregate(Vector2.Zero, (sum, p) => sum + p) / Points.Length;
}

/// <summary>
/// Where the soft-body playground's scene file (content/Scenes/SoftBody.json) puts its camera and
/// bodies, so the window tests follow the layout when it is rearranged. The orthographic camera
/// follows the first body; every moving body falls alike at first, so in the first frames each keeps
/// its offset from the followed one and shows where <see cref="OnScreen"/> says.
/// </summary>
public sealed class SoftBodyLayout
{
    private SoftBodyLayout(float orthographicSize, Vector2 cameraOffset, SoftBodyPlacement[] bodies)
    {
        OrthographicSize = orthographicSize;
        CameraOffset = cameraOffset;
        Bodies = bodies;
    }

    public float OrthographicSize { get; }

    /// <summary>The camera's place relative to the followed body.</summary>
    public Vector2 CameraOffset { get; }

    /// <summary>The bodies in the order the driver finds them (depth-first), active ones only.</summary>
    public IReadOnlyList<SoftBodyPlacement> Bodies { get; }

    public SoftBodyPlacement Followed => Bodies[0];

    public float PixelsPerUnit(int screenHeight) => screenHeight / (2f * OrthographicSize);

    /// <summary>The pixel (from the top left) where a point of a moving body, given at its place in the scene, shows.</summary>
    public (int X, int Y) OnScreen(Vector2 scenePoint, int width, int height)
    {
        var fromCamera = scenePoint - (Followed.Centre + CameraOffset);
        float scale = PixelsPerUnit(height);
        return ((int)MathF.Round(width / 2f + fromCamera.X * scale), (int)MathF.Round(height / 2f - fromCamera.Y * scale));
    }

    /// <summary>Reads the scene file. Throws <see cref="InvalidDataException"/> when it lacks the camera or the bodies the tests look for.</summary>
    public static SoftBodyLayout Read()
    {
        var file = Path.Combine(ResourceStore.FindContentRoot(), "Scenes", "SoftBody.json");
        using var document = JsonDocument.Parse(File.ReadAllText(file));
        float? size = null;
        Vector2 camera = default;
        var bodies = new List<SoftBodyPlacement>();
        Walk(document.RootElement, Vector2.Zero);
        if (size is null) throw new InvalidDataException($"{file} has no camera.");
        if (bodies.Count == 0) throw new InvalidDataException($"{file} has no soft body.");
        return new SoftBodyLayout(size.Value, camera, bodies.ToArray());

        void Walk(JsonElement obj, Vector2 parent)
        {
            if (obj.TryGetProperty("active", out var active) && !active.GetBoolean()) return;
            var position = parent + Position(obj);
            foreach (var component in Components(obj))
            {
                switch (component.GetProperty("type").GetString())
                {
                    case "Camera":
                        size = component.TryGetProperty("orthographicSize", out var s) ? s.GetSingle() : 5f;
                        camera = Position(obj);
                        break;
                    case "SoftBody2DShape":
                        var points = component.GetProperty("rawPoints").EnumerateArray()
                            .Select(p => position + new Vector2(Number(p, "x"), Number(p, "y"))).ToArray();
                        bodies.Add(new SoftBodyPlacement(obj.GetProperty("name").GetString()!, points,
                            Flag(component, "physics", true) && Flag(component, "shapeMove", true), Flag(component, "selected", false), BoundMeshColour(obj)));
                        break;
                }
            }
            if (obj.TryGetProperty("children", out var children))
                foreach (var child in children.EnumerateArray()) Walk(child, position);
        }
    }

    private static IEnumerable<JsonElement> Components(JsonElement obj)
        => obj.TryGetProperty("components", out var components) ? components.EnumerateArray() : [];

    /// <summary>The colour of a child's renderer that a soft-body mesh binds to the body, or null.</summary>
    private static Vector3? BoundMeshColour(JsonElement obj)
    {
        if (!obj.TryGetProperty("children", out var children)) return null;
        foreach (var child in children.EnumerateArray())
        {
            var components = Components(child).ToArray();
            if (!components.Any(c => c.GetProperty("type").GetString() == "SoftBody2DMesh")) continue;
            var renderer = components.First(c => c.GetProperty("type").GetString() == "MeshRenderer");
            var rgb = renderer.GetProperty("color").EnumerateArray().Select(v => v.GetSingle()).ToArray();
            return new Vector3(rgb[0], rgb[1], rgb[2]);
        }
        return null;
    }

    private static Vector2 Position(JsonElement obj)
    {
        if (!obj.TryGetProperty("position", out var p)) return Vector2.Zero;
        var xyz = p.EnumerateArray().Select(v => v.GetSingle()).ToArray();
        return new Vector2(xyz[0], xyz[1]);
    }

    private static float Number(JsonElement obj, string name) => obj.TryGetProperty(name, out var v) ? v.GetSingle() : 0f;

    private static bool Flag(JsonElement obj, string name, bool fallback) => obj.TryGetProperty(name, out var v) ? v.GetBoolean() : fallback;
}
