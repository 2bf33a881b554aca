namespace Ragdrag.Platform.Rendering;

/// <summary>
/// What a scene has to draw: its live cameras, renderers, lines and lights. Components register themselves while they
/// are live (enable to disable), so renderers and <see cref="Camera.Main"/> never walk the hierarchy.
/// Lists keep registration order. Main thread only.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<LineRenderer> lines = new();
    private readonly List<Light> lights = new();

    /// <summary>Live cameras in the order they became live.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Live mesh and skinned mesh renderers in the order they became live.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>Live line renderers.</summary>
    public IReadOnlyList<LineRenderer> Lines => lines;

    /// <summary>Live lights; the first one lights the scene.</summary>
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>The live camera tagged "MainCamera" that became live first, else the first live camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].SceneObject.Tag == Camera.MainCameraTag) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>Fills <paramref name="sorted"/> with the live cameras by ascending depth (ties keep registration order).</summary>
    public void GetCamerasByDepth(List<Camera> sorted)
    {
        sorted.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int at = sorted.Count;
            while (at > 0 && sorted[at - 1].depth > c.depth) at--;
            sorted.Insert(at, c);
        }
    }

    internal void Add(RenderWorldMember member) => ListOf(member).Add(member);

    internal void Remove(RenderWorldMember member) => ListOf(member).Remove(member);

    private System.Collections.IList ListOf(RenderWorldMember member) => member switch
    {
        Camera => cameras,
        Renderer => renderers,
        LineRenderer => lines,
        Light => lights,
        _ => throw new ArgumentException($"{member.GetType().Name} is not drawn by a render world.", nameof(member)),
    };
}
