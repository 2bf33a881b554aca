namespace Ragdrag.Editor;

/// <summary>
/// Everything a level may hold: a ragdoll start, ground and wall blocks, then every piece under
/// content/Pieces (props, goal and clear triggers, fail zones, hazards, movers) by file name. The
/// pieces every level already has (its camera, the grab hand, the screen frame) are left out.
/// </summary>
public static class Palette
{
    private static readonly string[] Fixtures = ["GrabHand", "LevelCamera", "ScreenFrame"];

    /// <summary>The entries for the content root <paramref name="contentRoot"/>, in palette order.</summary>
    public static IReadOnlyList<PaletteEntry> Entries(string contentRoot)
    {
        var entries = new List<PaletteEntry>
        {
            new("Ragdoll", "Ragdoll", "Ragdolls/Humanoid", "Player"),
            new("Ground block", "Ground", "Pieces/Block", Extra: """{ "scale": [4, 1, 3], "overrides": { "MeshRenderer": { "color": [0.45, 0.66, 0.42, 1] } } }"""),
            new("Wall block", "Wall", "Pieces/Block", Extra: """{ "scale": [0.4, 3, 3], "overrides": { "MeshRenderer": { "color": [0.62, 0.64, 0.68, 1] } } }"""),
        };
        var folder = Path.Combine(contentRoot, "Pieces");
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (Array.IndexOf(Fixtures, name) >= 0) continue;
            entries.Add(new PaletteEntry(Spaced(name), name, "Pieces/" + name));
        }
        return entries;
    }

    /// <summary>"PressurePlate" → "Pressure plate".</summary>
    private static string Spaced(string name)
    {
        var s = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i])) s.Append(' ').Append(char.ToLowerInvariant(name[i]));
            else s.Append(name[i]);
        }
        return s.ToString();
    }
}
