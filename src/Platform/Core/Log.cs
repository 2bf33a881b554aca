namespace Ragdrag.Platform;

/// <summary>Static view of the current engine's <see cref="Logger"/>.</summary>
public static class Log
{
    /// <summary>Writes an information line to the current engine's log.</summary>
    public static void Info(string text) => Engine.Current.Log.Info(text);

    /// <summary>Writes an error line to the current engine's log.</summary>
    public static void Error(string text) => Engine.Current.Log.Error(text);
}
