/// <summary>
/// The holder of the five shared records. Every part reaches them through here rather than through
/// references of its own. The records belong to the current engine (one running game), so two games
/// on two threads, as in parallel tests, never see each other's records; within a game they are
/// global. Main thread only.
/// </summary>
public static class Data
{
    /// <summary>The persistent user record, loaded at boot.</summary>
    public static UserData user { get => Records.user; set => Records.user = value; }

    /// <summary>The managers and the main camera; null before the first boot.</summary>
    public static GameData? game { get => Records.game; set => Records.game = value; }

    /// <summary>The level being played; null until the level manager starts the first one.</summary>
    public static Level? level { get => Records.level; set => Records.level = value; }

    /// <summary>The pointer state of the current frame.</summary>
    public static InputData input { get => Records.input; set => Records.input = value; }

    /// <summary>Debug options, built with their defaults at boot (the file is not read).</summary>
    public static DebugData debug { get => Records.debug; set => Records.debug = value; }

    /// <summary>Replaces all five records: the user record from its file, the others fresh.</summary>
    public static void Initialize()
    {
        var records = Records;
        records.user = UserData.Load();
        records.game = new GameData();
        records.level = null;
        records.input = new InputData();
        records.debug = new DebugData();
    }

    /// <summary>Called at the start of every level, before the UI and level managers start it.</summary>
    public static void StartLevel()
    {
        user.StartLevel();
        game!.StartLevel();
    }

    private static Store Records => Engine.Current.GetOrAddService(static _ => new Store());

    private sealed class Store
    {
        public UserData user = null!;
        public GameData? game;
        public Level? level;
        public InputData input = null!;
        public DebugData debug = null!;
    }
}
