namespace Ragdrag.Platform;

/// <summary>The two levels of log lines.</summary>
public enum LogLevel
{
    /// <summary>What happened, for the record.</summary>
    Info,
    /// <summary>Something went wrong; written to standard error and marked "[Error] " in the log file.</summary>
    Error,
}
