/// <summary>Debug options with a file of their own; the game flow reads neither flag, and the boot never reads the file.</summary>
public class DebugData
{
    /// <summary>The record's file, relative to the data directory.</summary>
    public const string FilePath = "SaveData/DebugData/debug_data.txt";

    public bool header;
    public bool retry = true;

    /// <summary>The record from its file, or one with the defaults when there is none or it cannot be read.</summary>
    public static DebugData Load() => SaveDataUtil.Load<DebugData>(FilePath) ?? new DebugData();

    /// <summary>Writes the record to its file; write errors reach the caller.</summary>
    public void Save() => SaveDataUtil.Save(FilePath, this);
}
