namespace Ragdrag.Platform;

/// <summary>Static view of the current engine's screen.</summary>
public static class Screen
{
    /// <summary>Width of the current engine's screen in pixels.</summary>
    public static int Width => Engine.Current.Screen.Width;
    /// <summary>Height of the current engine's screen in pixels.</summary>
    public static int Height => Engine.Current.Screen.Height;
}
