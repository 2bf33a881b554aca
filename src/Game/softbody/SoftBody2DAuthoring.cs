using Ragdrag.Platform.Content;

/// <summary>
/// The soft-body authoring steps of the author command: mesh vertices become raw points
/// (<see cref="SoftBody2DMeshToShape.Set"/>), then meshes are bound to their bodies
/// (<see cref="SoftBody2DMesh.Set"/>); the results are stored with the templates. Both give the
/// same tree when run again on their own result.
/// </summary>
public static class SoftBody2DAuthoring
{
    public const string MeshToShapeStep = "soft body: mesh to shape";
    public const string MeshBindingStep = "soft body: mesh binding";

    /// <summary>Registers both steps with the author command, in order (registering again replaces them).</summary>
    public static void RegisterSteps()
    {
        TemplateAuthoring.RegisterStep(MeshToShapeStep, (tree, _) => MeshToShape(tree));
        TemplateAuthoring.RegisterStep(MeshBindingStep, (tree, _) => BindMeshes(tree));
    }

    /// <summary>
    /// Runs <see cref="SoftBody2DMeshToShape.Set"/> for every such component of the tree (inactive ones
    /// too). A component that adds to its body first takes back the points its previous run added, when
    /// the body still ends with them, so a run over its own result changes nothing and an edited mesh
    /// replaces its old points instead of piling up.
    /// </summary>
    public static void MeshToShape(SceneObject tree)
    {
        foreach (var component in tree.GetComponentsInChildren<SoftBody2DMeshToShape>(includeInactive: true))
        {
            if (component.add && component.shape is { } shape && component.HasMesh && EndsWith(shape.rawPoints, component.rawPoints))
                shape.rawPoints.RemoveRange(shape.rawPoints.Count - component.rawPoints.Count, component.rawPoints.Count);
            component.Set();
        }
    }

    /// <summary>Initialises the body of every <see cref="SoftBody2DMesh"/> of the tree (inactive ones too) from its raw data and binds the mesh to it.</summary>
    public static void BindMeshes(SceneObject tree)
    {
        foreach (var component in tree.GetComponentsInChildren<SoftBody2DMesh>(includeInactive: true))
        {
            component.shape?.Initialize();
            component.Set();
        }
    }

    private static bool EndsWith(List<RawPoint> points, List<RawPoint> tail)
    {
        if (tail.Count > points.Count) return false;
        int offset = points.Count - tail.Count;
        for (int i = 0; i < tail.Count; i++)
        {
            var a = points[offset + i];
            var b = tail[i];
            if (a.x != b.x || a.y != b.y || a.shapeSpring != b.shapeSpring) return false;
        }
        return true;
    }
}
