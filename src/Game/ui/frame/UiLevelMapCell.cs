/// <summary>One tile of the level map: the level's picture, its number, its best stars and, past the saved level, a lock.</summary>
public class UiLevelMapCell : Behaviour
{
    public MenuButton button = null!;
    public Image picture = null!;
    public Text number = null!;
    public Text stars = null!;
    public SceneObject lockMark = null!;

    public Color savedColor = new(1f, 0.85f, 0.35f, 1f);
    public Color clearedColor = new(0.96f, 0.97f, 1f, 0.94f);

    /// <summary>Shows a game level: its picture and number, <paramref name="best"/> stars, the lock when <paramref name="locked"/>.</summary>
    public void ShowLevel(int level, int best, bool locked, bool isSaved)
    {
        Show(LevelThumbnails.Current.Get(level), level.ToString(System.Globalization.CultureInfo.InvariantCulture), best, locked);
        button.color = isSaved ? savedColor : clearedColor;
    }

    /// <summary>Shows one of the player's own levels.</summary>
    public void ShowEntry(MapEntry entry)
    {
        Show(entry.picture, entry.title, entry.stars, locked: false);
        button.color = clearedColor;
    }

    private void Show(Texture? texture, string title, int best, bool locked)
    {
        SceneObject.SetActive(true);
        picture.texture = texture;
        picture.color = texture is null ? new Color(0.55f, 0.62f, 0.7f, 1f) : Color.White;
        number.text = title;
        stars.text = StarText(best);
        lockMark.SetActive(locked);
        button.isUsable = !locked;
    }

    /// <summary>Filled stars for those won, hollow ones for the rest: "★★☆".</summary>
    public static string StarText(int best)
    {
        best = Math.Clamp(best, 0, LevelProgress.MaxStars);
        return new string('★', best) + new string('☆', LevelProgress.MaxStars - best);
    }
}
