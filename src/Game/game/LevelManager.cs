/// <summary>
/// Holds the level templates as its direct children (the first serves level 1) and plays a fresh copy
/// of the one the saved level number selects at every level start, cycling through them without end.
/// The copy is kept in <see cref="Data.level"/> until the next start destroys it. The templates are
/// read as shells, so a level's objects are built only when a copy of it is played.
/// </summary>
[TemplateHolder]
public class LevelManager : Behaviour
{
    /// <summary>
    /// Plays the scene's own child on the first start, with a pristine copy taking over as the template
    /// in its place (the played child moves after the templates), so the template order never changes.
    /// </summary>
    public bool firstLoadEnabled;

    /// <summary>True until the first level has been started in first-load mode.</summary>
    public bool firstLoad = true;

    /// <summary>The number of templates, counted once by <see cref="Initialize"/>.</summary>
    public int maxLevel;

    // The levels this manager has played (copies, or the first-loaded child): not templates.
    private readonly List<SceneObject> _played = new();

    /// <summary>
    /// Counts the templates and deactivates them all, so only instantiated copies take part in the game.
    /// A repeated boot destroys the levels played since the last one and leaves them out of the
    /// count, so the template list stays as authored.
    /// </summary>
    public void Initialize()
    {
        var t = Transform;
        int templates = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (_played.Contains(child))
            {
                SceneObject.Destroy(child);
                continue;
            }
            templates++;
            child.SetActive(false);
        }
        _played.Clear();
        maxLevel = templates;
    }

    /// <summary>
    /// Destroys the previous level and makes the level for <see cref="UserData.level"/> the current one;
    /// on return <see cref="Data.level"/> is active and its routine has not started.
    /// </summary>
    /// <exception cref="InvalidOperationException">The manager holds no template, or the selected one has no <see cref="Level"/> on its root.</exception>
    public void StartLevel()
    {
        if (Data.level is { IsDestroyed: false } previous) SceneObject.Destroy(previous.SceneObject);

        if (Engine.Current.GetService<PlayedTemplate>()?.template is { } own)
        {
            var level = own.GetComponent<Level>()
                ?? throw new InvalidOperationException($"The level '{own.Name}' to play has no Level component on its root; add one.");
            // Copied from an inactive tree, as the manager's own templates are, so it wakes up the same way.
            bool active = own.ActiveSelf;
            own.SetActive(false);
            try
            {
                StartCopy(level);
            }
            finally
            {
                own.SetActive(active);
            }
            Data.level!.IsPlayedInPlace = true;
            return;
        }
        int number = Data.user.level;
        var template = GetLevelPrefab(number)
            ?? throw new InvalidOperationException($"Level {number}: the template '{TemplateAt(number).Name}' under '{SceneObject.Path}' has no Level component on its root; add one.");
        if (firstLoadEnabled && firstLoad)
        {
            var played = template.SceneObject;
            int place = played.Transform.SiblingIndex;
            var pristine = SceneObject.Instantiate(played, Transform);
            pristine.Name = template.Name;
            pristine.SetActive(false);
            // The pristine copy takes the played child's place and the played child goes after the
            // templates, like any copy: later starts, a retry in this same frame among them, then
            // copy the authored level and see the templates in their authored order.
            pristine.Transform.SiblingIndex = place;
            played.Transform.SetAsLastSibling();
            played.Name = template.Name + "(Clone)";
            template.SetActive(true);
            Data.level = template;
            firstLoad = false;
        }
        else
        {
            StartCopy(template);
            return;
        }
        Played(Data.level);
    }

    private void StartCopy(Level template)
    {
        var copy = SceneObject.Instantiate(template, Transform);
        copy.SetActive(true);
        Played(copy);
    }

    private void Played(Level level)
    {
        Data.level = level;
        _played.RemoveAll(static played => played.IsDestroyed);
        _played.Add(level.SceneObject);
        SceneObject.Name = "LevelManager: " + level.Name;
    }

    /// <summary>The template for level number <paramref name="levelIndex"/> (1 or more), or null when that child has no <see cref="Level"/>.</summary>
    /// <exception cref="InvalidOperationException">The manager holds no template.</exception>
    public Level? GetLevelPrefab(int levelIndex) => TemplateAt(levelIndex).Get<Level>(includeInactive: false);

    /// <summary>
    /// A tool action: shows, among the templates, only the one the saved level number selects. It reads
    /// the user record afresh, so a stored level of 0 or less is repaired and saved.
    /// </summary>
    public void DebugActive()
    {
        var user = UserData.Load();
        var t = Transform;
        int count = t.ChildCount;
        if (count == 0) return;
        int selected = (user.level - 1) % count;
        for (int i = 0; i < count; i++) t.GetChild(i).SetActive(i == selected);
    }

    private Transform TemplateAt(int levelIndex)
    {
        if (maxLevel <= 0)
            throw new InvalidOperationException($"'{SceneObject.Path}' holds no level templates; put at least one level under it in the scene (and let the boot count them).");
        return Transform.GetChild((levelIndex - 1) % maxLevel);
    }
}
