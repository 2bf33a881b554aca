/// <summary>
/// What a level asks for its stars: a clear wins one; at most <see cref="grabs"/> grabs two; at most
/// that many grabs within <see cref="seconds"/> three. A par left at 0 holds no star back.
/// </summary>
[Serializable]
public class LevelPar
{
    /// <summary>Grabs within par; 0 is no par.</summary>
    public int grabs;

    /// <summary>Seconds from the level's start to its clear within par; 0 is no par.</summary>
    public float seconds;

    /// <summary>The stars (1 to 3) of a clear after <paramref name="usedGrabs"/> grabs in <paramref name="usedSeconds"/>.</summary>
    public int Stars(int usedGrabs, float usedSeconds)
    {
        if (grabs > 0 && usedGrabs > grabs) return 1;
        return seconds > 0f && usedSeconds > seconds ? 2 : 3;
    }
}
