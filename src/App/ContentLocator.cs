namespace Ragdrag.App;

/// <summary>Finds the "content" folder: upward from the working directory, then upward from the executable.</summary>
internal static class ContentLocator
{
    public const string FolderName = "content";

    /// <summary>The absolute path of the content folder, or null when neither search finds one.</summary>
    public static string? Find()
        => SearchUpward(Directory.GetCurrentDirectory()) ?? SearchUpward(AppContext.BaseDirectory);

    private static string? SearchUpward(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
