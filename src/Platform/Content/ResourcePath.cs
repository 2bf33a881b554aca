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

    /// <summary>The file of a valid <paramref name="path"/> below <paramref name="contentRoot"/> (an absolute, normalised folder), or null if it would lie outside.</summary>
    public static string? FileOf(string contentRoot, string path)
    {
        var full = Path.GetFullPath(Path.Combine(contentRoot, path + ".json"));
        var prefix = contentRoot.EndsWith(Path.DirectorySeparatorChar) ? contentRoot : contentRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
