/// <summary>
/// Carries the authoring command "SaveMeshAsset", which stores a mesh as an asset at <c>_path</c> in an
/// editing tool. The game never runs it: <see cref="MakeMesh"/> does nothing here.
/// </summary>
public class BakeMeshAsset : Behaviour
{
    [Serialized] private string _path = "";

    /// <summary>The asset path set on the template.</summary>
    public string Path => _path;

    /// <summary>The "SaveMeshAsset" command; without an editing tool there is nothing to save, so it does nothing.</summary>
    public void MakeMesh()
    {
    }
}
