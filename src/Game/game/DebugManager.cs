/// <summary>
/// Debug keys for development builds: restart, clear or fail the level, or step the saved level
/// number. It acts only through the level's outcome flags and the user record, so every debug
/// action takes the same path as the real game.
/// </summary>
public class DebugManager : Behaviour
{
    public void Initialize() { }

    public void StartLevel() { }

    /// <summary>Once per frame of play, from the level's update; does nothing outside development builds.</summary>
    public void UpdateEvent()
    {
        var keys = Engine.Current.Input;
        if (!keys.IsDevelopmentBuild) return;
        var level = Data.level!;
        if (keys.GetKeyDown(Key.R)) level.retryLevel = true;
        if (keys.GetKeyDown(Key.Up)) level.clearLevel = true;
        if (keys.GetKeyDown(Key.Down)) level.failLevel = true;
        if (keys.GetKeyDown(Key.D) || keys.GetKeyDown(Key.Right))
        {
            Data.user.level = UserData.Next(Data.user.level);
            Data.user.Save();
            level.retryLevel = true;
        }
        if (keys.GetKeyDown(Key.F) || keys.GetKeyDown(Key.Left))
        {
            Data.user.level = Math.Max(Data.user.level - 1, 1);
            Data.user.Save();
            level.retryLevel = true;
        }
    }
}
