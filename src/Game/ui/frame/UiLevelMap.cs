/// <summary>
/// All levels in order, ten to a page: each tile shows its picture, number and best stars, with a lock
/// past the saved level. The saved level continues the game; an earlier one is replayed (the save file
/// is left alone, better stars are kept, and the map comes back when it is cleared). The player's own
/// levels (<see cref="MyLevels"/>) follow on pages of their own. Left and Right past the edge of the
/// tiles turn the page.
/// </summary>
public class UiLevelMap : MenuScreen
{
    public const int PerPage = 10;
    public const int Columns = 5;

    /// <summary>The ten tiles of a page, in reading order.</summary>
    public List<UiLevelMapCell> cells = new();
    public Text pageTitle = null!;
    public Text starTotal = null!;
    public MenuButton previousPage = null!;
    public MenuButton nextPage = null!;
    public MenuButton back = null!;

    /// <summary>The page shown: the game's levels first, then the player's own.</summary>
    [NonSerialized] public int page;

    private int Templates => Math.Max(Data.game?.level?.maxLevel ?? 0, 0);
    private int LevelPages => (Templates + PerPage - 1) / PerPage;
    private int PageCount => Math.Max(1, LevelPages + (MyLevels.Current.entries.Count + PerPage - 1) / PerPage);

    /// <summary>True when the tiles show the player's own levels.</summary>
    public bool IsMyLevelsPage => page >= LevelPages;

    protected override MenuButton? DefaultFocus()
    {
        page = Math.Clamp((LevelUtil.TemplateNumber(frame.SavedLevel) - 1) / PerPage, 0, PageCount - 1);
        Redraw();
        int index = (LevelUtil.TemplateNumber(frame.SavedLevel) - 1) % PerPage;
        return index >= 0 && index < cells.Count && cells[index].button.IsShown ? cells[index].button : back;
    }

    protected override void Refresh()
    {
        page = Math.Clamp(page, 0, PageCount - 1);
        var progress = LevelProgress.Current;
        int saved = frame.SavedLevel;
        int templates = Templates;
        starTotal.text = $"★ {progress.TotalStars} of {templates * LevelProgress.MaxStars}";
        previousPage.isUsable = page > 0;
        nextPage.isUsable = page < PageCount - 1;
        if (IsMyLevelsPage)
        {
            var entries = MyLevels.Current.entries;
            int first = (page - LevelPages) * PerPage;
            pageTitle.text = "My levels";
            for (int i = 0; i < cells.Count; i++)
            {
                if (first + i < entries.Count) cells[i].ShowEntry(entries[first + i]);
                else cells[i].SceneObject.SetActive(false);
            }
            return;
        }
        int start = page * PerPage + 1;
        int last = Math.Min(start + PerPage - 1, templates);
        pageTitle.text = $"Levels {start}–{last}";
        int savedTemplate = LevelUtil.TemplateNumber(saved);
        for (int i = 0; i < cells.Count; i++)
        {
            int level = start + i;
            if (level > last)
            {
                cells[i].SceneObject.SetActive(false);
                continue;
            }
            // Past the first cycle every level has been cleared once.
            bool locked = saved <= templates && level > saved;
            cells[i].ShowLevel(level, progress.BestStars(level), locked, level == savedTemplate);
        }
    }

    protected override void Choose(MenuButton button)
    {
        if (button == back) frame.Back();
        else if (button == previousPage) TurnTo(page - 1);
        else if (button == nextPage) TurnTo(page + 1);
        else
        {
            int index = IndexOf(button);
            if (index < 0) return;
            if (IsMyLevelsPage)
            {
                var entry = MyLevels.Current.entries[(page - LevelPages) * PerPage + index];
                frame.CloseAll();
                entry.play();
            }
            else frame.PlayFromMap(page * PerPage + 1 + index);
        }
    }

    protected override bool Adjust(MenuButton button, int direction)
    {
        int index = IndexOf(button);
        if (index < 0) return false;
        int column = index % Columns;
        bool atEdge = direction < 0 ? column == 0 : column == Columns - 1 || index + 1 >= cells.Count || !cells[index + 1].button.IsShown;
        int target = page + direction;
        if (!atEdge || target < 0 || target >= PageCount) return false;
        TurnTo(target);
        // The same row, on the side the move came from.
        int row = index / Columns;
        int land = row * Columns + (direction < 0 ? Columns - 1 : 0);
        for (int i = Math.Min(land, cells.Count - 1); i >= 0; i--)
        {
            if (!cells[i].button.IsShown) continue;
            Focus(cells[i].button);
            break;
        }
        return true;
    }

    private void TurnTo(int target)
    {
        page = Math.Clamp(target, 0, PageCount - 1);
        Redraw();
    }

    private int IndexOf(MenuButton button)
    {
        for (int i = 0; i < cells.Count; i++)
            if (cells[i].button == button) return i;
        return -1;
    }
}
