/// <summary>The one-line reasons a level is failed for, as the fail screen shows them.</summary>
public static class FailReasons
{
    public const string Drowned = "He drowned";
    public const string Burned = "He burned";
    public const string FellOff = "He fell off the world";
    public const string Broke = "He broke";

    /// <summary>What the log names as the cause of a fail that no piece gave a reason for (the debug key).</summary>
    public const string Unnamed = "no reason given (debug key)";
}
