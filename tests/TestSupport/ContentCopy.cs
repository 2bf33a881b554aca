using Ragdrag.Platform.Content;

namespace Ragdrag.TestSupport;

/// <summary>A private copy of the shipped content/ folder, for tests that edit or break templates.</summary>
public static class ContentCopy
{
    /// <summary>Copies every file of the shipped content folder below <paramref name="target"/> (created) and returns it.</summary>
    public static string Into(string target)
    {
        var source = ResourceStore.FindContentRoot();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return target;
    }
}
