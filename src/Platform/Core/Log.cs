namespace Ragdrag.Platform;

/// <summary>Static view of the current engine's <see cref="Logger"/>.</summary>
public static class Log
{
    public static void Info(string text) => Engine.Current.Log.Info(text);

    public static void Error(string text) => Engine.Current.Log.Error(text);
}
