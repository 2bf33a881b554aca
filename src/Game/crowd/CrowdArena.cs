using System.Diagnostics;
using Ragdrag.Platform.Content;

/// <summary>
/// The crowd showcase: builds a walled arena sized for <see cref="count"/> ragdolls (or the run's
/// <see cref="CrowdSize"/>), drops that many copies of <see cref="ragdoll"/> into it in a grid, a
/// little above the floor, and aims the main camera at the whole arena. <see cref="label"/> shows
/// the count and the mean wall-clock time of the last second's frames. The frame rate is left
/// uncapped here, so that time is what a frame costs.
/// </summary>
public sealed class CrowdArena : Behaviour
{
    private const float Spacing = 1.2f;
    private const float WallHeight = 1.2f;
    private const int AveragedFrames = 60;
    /// <summary>The label shows tenths of a millisecond up to this many; longer frames read as the last one with a plus.</summary>
    private const int ShownTenths = 1000;

    public int count = 100;
    public string ragdoll = "Ragdolls/Humanoid";
    public Text? label;
    public Camera? view;

    private readonly Stopwatch clock = new();
    private readonly double[] frameMs = new double[AveragedFrames];
    private int frames;
    private int spawned;
    /// <summary>The label's texts by tenths of a millisecond, made at start so a frame formats nothing.</summary>
    private string[] labels = [];

    /// <summary>Ragdolls dropped into the arena.</summary>
    public int Spawned => spawned;

    /// <summary>Mean frame time over the last <see cref="AveragedFrames"/> frames, ms (0 before the second frame).</summary>
    public double MeanFrameMs { get; private set; }

    protected override void OnStart()
    {
        int n = Engine.Current.GetService<CrowdSize>() is { } size ? size.Count : Math.Clamp(count, 1, CrowdSize.Max);
        var template = ResourceStore.Current.LoadTemplate(ragdoll);
        if (template is null)
        {
            Log.Error($"[CrowdArena] {SceneObject.Path}: no ragdoll template at '{ragdoll}'; name one under content/, like Ragdolls/Humanoid");
            return;
        }
        int columns = (int)MathF.Ceiling(MathF.Sqrt(n));
        int rows = (n + columns - 1) / columns;
        float width = columns * Spacing + 1f, depth = rows * Spacing + 1f;
        BuildArena(width, depth);
        for (int i = 0; i < n; i++)
        {
            var copy = SceneObject.Instantiate(template);
            float x = (i % columns - (columns - 1) / 2f) * Spacing;
            float z = (i / columns - (rows - 1) / 2f) * Spacing;
            // Staggered heights, so they land one after another instead of all in the same step.
            copy.Transform.Position = new Vector3(x, 0.2f + 0.1f * (i % 7), z);
            copy.GetComponent<ActiveRagdoll>()?.StartLevel();
        }
        spawned = n;
        labels = new string[ShownTenths + 1];
        for (int tenths = 0; tenths < ShownTenths; tenths++) labels[tenths] = $"{n} ragdolls\n{tenths / 10.0:F1} ms a frame";
        labels[ShownTenths] = $"{n} ragdolls\n{(ShownTenths - 1) / 10.0:F1}+ ms a frame";
        AimCamera(width, depth);
        Time.TargetFrameRate = 0;
        clock.Start();
    }

    protected override void OnFrame()
    {
        double ms = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        frameMs[frames % AveragedFrames] = ms;
        frames++;
        if (frames < 2) return;
        int kept = Math.Min(frames - 1, AveragedFrames);
        double sum = 0;
        for (int i = 0; i < kept; i++) sum += frameMs[(frames - 1 - i) % AveragedFrames];
        MeanFrameMs = sum / kept;
        if (label is not null && frames % 10 == 0 && labels.Length > 0)
            label.text = labels[(int)Math.Min(Math.Round(MeanFrameMs * 10.0), ShownTenths)];
    }

    private void BuildArena(float width, float depth)
    {
        Block("Floor", new Vector3(0, -0.25f, 0), new Vector3(width + 1f, 0.5f, depth + 1f), new Color(0.45f, 0.62f, 0.42f));
        var wall = new Color(0.78f, 0.7f, 0.55f);
        Block("Wall North", new Vector3(0, WallHeight / 2f, depth / 2f + 0.25f), new Vector3(width + 1f, WallHeight, 0.5f), wall);
        Block("Wall South", new Vector3(0, WallHeight / 2f, -depth / 2f - 0.25f), new Vector3(width + 1f, WallHeight, 0.5f), wall);
        Block("Wall East", new Vector3(width / 2f + 0.25f, WallHeight / 2f, 0), new Vector3(0.5f, WallHeight, depth), wall);
        Block("Wall West", new Vector3(-width / 2f - 0.25f, WallHeight / 2f, 0), new Vector3(0.5f, WallHeight, depth), wall);
    }

    private void Block(string name, Vector3 position, Vector3 size, Color color)
    {
        var block = SceneObject.Scene!.CreateObject(name, Transform);
        block.Transform.Position = position;
        block.Transform.LocalScale = size;
        block.AddComponent<MeshFilter>().mesh = BuiltinMeshes.Create("Cube");
        block.AddComponent<MeshRenderer>().color = color;
        block.AddComponent<BoxCollider>();
    }

    /// <summary>From the south, above and behind the arena, far enough back that its whole width shows in a portrait view.</summary>
    private void AimCamera(float width, float depth)
    {
        if (view is null) return;
        float reach = MathF.Max(width * 1.6f, depth * 0.9f) + 4f;
        var eye = new Vector3(0, reach * 0.75f, -depth / 2f - reach * 0.7f);
        view.Transform.Position = eye;
        view.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(new Vector3(0, 0.6f, 0) - eye), Vector3.UnitY);
    }
}
