namespace Ragdrag.App;

/// <summary>The game's icon (packaging/icon/ragdrag.png, drawn by tools/make-icon.py), carried inside the executable.</summary>
internal static class GameIcon
{
    /// <summary>The 256-pixel PNG image.</summary>
    public static byte[] Png()
    {
        using var stream = typeof(GameIcon).Assembly.GetManifestResourceStream("ragdrag.png")
            ?? throw new InvalidOperationException("The executable carries no icon resource 'ragdrag.png'; build it from src/App/App.csproj.");
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }
}
