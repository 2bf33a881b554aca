/// <summary>
/// One extra tile of the level map, listed on its "My levels" pages: a level that is not one of the
/// game's templates (the player's own, from the level editor). Choosing it closes the map, lets the
/// game run again and calls <see cref="play"/>, which starts the level however its owner plays it.
/// </summary>
public sealed class MapEntry
{
    public string title = "";

    /// <summary>The tile's picture; null shows <see cref="mark"/> in its place.</summary>
    public Texture? picture;

    /// <summary>A sign drawn large where a tile has no picture, saying what the tile does ("▶\nPlay").</summary>
    public string mark = "";

    /// <summary>False for a tile that is no level to win stars on (a new level, an edit).</summary>
    public bool hasStars = true;

    /// <summary>Best stars, 0 to <see cref="LevelProgress.MaxStars"/>.</summary>
    public int stars;

    public Action play = static () => { };
}

/// <summary>The extra entries of the level map (one list per engine), filled by whoever owns such levels.</summary>
public sealed class MyLevels
{
    public readonly List<MapEntry> entries = new();

    public static MyLevels Current => Engine.Current.GetOrAddService(static _ => new MyLevels());
}
