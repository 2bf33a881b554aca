namespace Ragdrag.Platform;

/// <summary>One line that was logged, as <see cref="Logger.Captured"/> keeps it.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);
