namespace Ragdrag.Platform.Content;

/// <summary>
/// Resource paths name files below the content root: "/"-separated segments without the ".json"
/// extension ("Ragdolls/Humanoid"). They come from data, so anything that could leave the content
/// root is refused.
/// </summary>
internal static class ResourcePath
{
    public static bool IsValid(string? path, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(path)) reason = "the path is empty";
        else if (path.Contains('\\')) reason = "use \"/\" between segments, not \"\\\"";
        else if (path.Contains('\0') || path.Contains(':')) reason = "the path holds a character that is not allowed in a resource path";
        else if (path[0] == '/' || Path.IsPathRooted(path)) reason = "the path must be relative to the content root";
        else
        {
            foreach (var segment in path.Split('/'))
            {
                if (segment is "" or "." or "..")
                {
                    reason = segment.Length == 0 ? "the path has an empty segment" : $"the path must not contain \"{segment}\" segments";
                    break;
                }
            }
        }
        return reason.Length == 0;
    }

    /// <summary>
    /// The file of a valid <paramref name="path"/> below <paramref name="contentRoot"/> (an absolute,
    /// normalised folder) with <paramref name="extension"/>, or null if it would lie outside, also by
    /// way of a symbolic link inside the content folder that points out of it.
    /// </summary>
    public static string? FileOf(string contentRoot, string path, string extension = ".json")
    {
        var full = Path.GetFullPath(Path.Combine(contentRoot, path + extension));
        if (!IsBelow(contentRoot, full)) return null;
        return IsBelow(Resolve(contentRoot), Resolve(full)) ? full : null;
    }

    private static bool IsBelow(string folder, string file)
        => file.StartsWith(folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary><paramref name="full"/> with every symbolic link along it followed (as far as the path exists).</summary>
    private static string Resolve(string full, int depth = 0)
    {
        var root = Path.GetPathRoot(full) ?? "";
        var current = root;
        foreach (var segment in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, segment);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget is not null && depth < 40)
            {
                // A link's target may itself lie below links; a loop of links resolves to where it stops.
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is not null) next = Resolve(Path.GetFullPath(target.FullName), depth + 1);
            }
            current = next;
        }
        return current;
    }
}
