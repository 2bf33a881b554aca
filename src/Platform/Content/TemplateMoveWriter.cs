using System.Text;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Content;

/// <summary>
/// Writes objects moved in a running copy of a template back into the template file (a development
/// tool). Objects move on the play plane, so the file, read afresh, takes each moved object's local x
/// and y and keeps its own z (a body drifts off the plane by a hair while it plays); it is written in
/// canonical form, so its diff shows only what moved. It only ever replaces an existing ".json"
/// below the content root, through a temporary file beside it, so a failed write leaves the old file.
/// </summary>
public static class TemplateMoveWriter
{
    /// <summary>
    /// Gives each of <paramref name="moved"/> (objects of <paramref name="playedRoot"/>, a copy of the
    /// template at <paramref name="path"/>) its current local x and y in the template file, and
    /// returns the file written.
    /// </summary>
    /// <exception cref="ContentException">
    /// The path is refused or names no template file, the file does not read, or a moved object has no
    /// counterpart in it (made while playing, or siblings share its name); nothing is written then.
    /// </exception>
    /// <exception cref="IOException">The file could not be written.</exception>
    public static string Save(string contentRoot, string path, SceneObject playedRoot, IEnumerable<SceneObject> moved)
    {
        ArgumentNullException.ThrowIfNull(playedRoot);
        ArgumentNullException.ThrowIfNull(moved);
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        if (!ResourcePath.IsValid(path, out var reason)) throw new ContentException($"refused to save '{path}': {reason}");
        var file = ResourcePath.FileOf(root, path) ?? throw new ContentException($"refused to save '{path}': it lies outside the content root {root}");
        if (!File.Exists(file)) throw new ContentException($"{path}.json: no such template under {root}; saving only rewrites existing templates");

        var library = new TemplateLibrary(root);
        var tree = library.Load(path)!;
        foreach (var obj in moved)
        {
            if (obj.IsDestroyed) continue;
            var relative = TreeAddress.PathOf(playedRoot.Transform, obj.Transform, out var error)
                ?? throw new ContentException($"{path}.json: cannot save '{obj.Path}': {error}");
            var target = TreeAddress.Find(tree.Transform, relative)
                ?? throw new ContentException($"{path}.json: '{relative}' is not in the template (was it made while playing?); only objects of the template can be saved");
            var local = obj.Transform.LocalPosition;
            target.LocalPosition = new System.Numerics.Vector3(local.X, local.Y, target.LocalPosition.Z);
        }
        var text = TemplateWriter.Write(tree, path + ".json", library.Load);
        var temporary = file + ".saving";
        File.WriteAllText(temporary, text, new UTF8Encoding(false));
        File.Move(temporary, file, overwrite: true);
        return file;
    }
}
