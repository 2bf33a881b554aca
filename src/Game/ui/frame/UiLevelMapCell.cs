/// <summary>One tile of the level map: the level's picture, its number, its best stars and, past the saved level, a lock.</summary>
public class UiLevelMapCell : Behaviour
{
    // The smallest title size that still reads on a 540-wide window, and the room kept beside it.
    private const int MinTitleSize = 26, TitleMargin = 12;

    public MenuButton button = null!;
    public Image picture = null!;
    public Text number = null!;
    public Text stars = null!;
    public SceneObject lockMark = null!;

    /// <summary>The sign over a tile without a picture (a player's level).</summary>
    public Text mark = null!;

    public Color markBackground = new(0.72f, 0.82f, 0.93f, 1f);

    // The template's title size, which a long title shrinks from.
    private int _titleSize;

    public Color savedColor = new(1f, 0.85f, 0.35f, 1f);
    public Color clearedColor = new(0.96f, 0.97f, 1f, 0.94f);

    /// <summary>Shows a game level: its picture and number, <paramref name="best"/> stars, the lock when <paramref name="locked"/>.</summary>
    public void ShowLevel(int level, int best, bool locked, bool isSaved)
    {
        Show(LevelThumbnails.Current.Get(level), level.ToString(System.Globalization.CultureInfo.InvariantCulture), best, locked);
        mark.text = "";
        button.color = isSaved ? savedColor : clearedColor;
    }

    /// <summary>Shows one of the player's own levels.</summary>
    public void ShowEntry(MapEntry entry)
    {
        Show(entry.picture, entry.title, entry.stars, locked: false);
        if (entry.picture is null) picture.color = markBackground;
        mark.text = entry.picture is null ? entry.mark : "";
        if (!entry.hasStars) stars.text = "";
        button.color = clearedColor;
    }

    private void Show(Texture? texture, string title, int best, bool locked)
    {
        SceneObject.SetActive(true);
        picture.texture = texture;
        picture.color = texture is null ? new Color(0.55f, 0.62f, 0.7f, 1f) : Color.White;
        number.text = title;
        number.fontSize = FittingSize(title);
        stars.text = StarText(best);
        lockMark.SetActive(locked);
        button.isUsable = !locked;
    }

    /// <summary>The title's size: the template's, or smaller until the title fits across the tile.</summary>
    private int FittingSize(string title)
    {
        if (_titleSize == 0) _titleSize = number.fontSize;
        int size = _titleSize;
        if (number.font is not { } font) return size;
        float room = number.RectTransform.sizeDelta.X - 2 * TitleMargin;
        while (size > MinTitleSize)
        {
            font.RequestCharactersInTexture(title, size, number.fontStyle);
            if (TextLayout.Measure(font, title, size, number.fontStyle) <= room) break;
            size -= 2;
        }
        return size;
    }

    /// <summary>Filled stars for those won, hollow ones for the rest: "★★☆".</summary>
    public static string StarText(int best)
    {
        best = Math.Clamp(best, 0, LevelProgress.MaxStars);
        return new string('★', best) + new string('☆', LevelProgress.MaxStars - best);
    }
}
