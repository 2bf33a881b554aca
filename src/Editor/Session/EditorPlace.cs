namespace Ragdrag.Editor;

/// <summary>
/// Where an edited level is kept: always among the player's own levels in the data folder; in a
/// development build also in the game's content (<paramref name="ContentRoot"/> set), as level
/// <paramref name="ContentNumber"/> when it came from there, else as the next free number.
/// </summary>
public sealed record EditorPlace(string DataDirectory, string? ContentRoot = null, int? ContentNumber = null)
{
    public LevelStore Store { get; } = new(DataDirectory);
}
