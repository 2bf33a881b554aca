namespace Ragdrag.Platform;

/// <summary>Where the per-application data directory lives by default.</summary>
public static class DataDirectory
{
    /// <summary>The folder name of the game below the user's data folder.</summary>
    public const string ApplicationFolder = "Ragdrag";

    /// <summary>
    /// The desktop convention: $XDG_DATA_HOME/Ragdrag (or ~/.local/share/Ragdrag) on Linux,
    /// the user's application-data folder elsewhere.
    /// </summary>
    public static string Default()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, ApplicationFolder);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", ApplicationFolder);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), ApplicationFolder);
    }
}
