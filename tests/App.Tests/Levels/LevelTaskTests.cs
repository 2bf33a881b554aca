namespace Ragdrag.App.Tests.Levels;

/// <summary>Each level is won by its own task: the break key clears exactly the levels whose task is breaking him, and fails the others.</summary>
public sealed class LevelTaskTests
{
    /// <summary>The levels whose task is breaking him (their header asks for it); every other sets breakingTask off.</summary>
    private static readonly int[] BreakingLevels = [4, 8, 14, 16];

    [Fact]
    public void A_script_that_only_presses_B_clears_the_breaking_levels_and_fails_every_other()
    {
        EachLevel.Check(level =>
        {
            var dataDir = Path.Combine(Path.GetTempPath(), "ragdrag-break-" + Guid.NewGuid().ToString("N"));
            var save = Path.Combine(dataDir, "GitIgnore", "SaveData", "user_data.txt");
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(save)!);
                File.WriteAllText(save, $"{{\"level\":{level}}}\n");
                var script = Path.Combine(dataDir, "break.txt");
                File.WriteAllText(script, "30 key B\n");
                var err = new StringWriter();
                int code = AppMain.Run(["--headless", "--frames", "300", "--input", script, "--data-dir", dataDir], TextWriter.Null, err);
                if (code != 0) return $"exit code {code}: {err}";
                var saved = File.ReadAllText(save);
                var log = File.ReadAllText(Path.Combine(dataDir, "log.txt"));
                bool breaking = BreakingLevels.Contains(level);
                string expected = $"{{\"level\":{(breaking ? level + 1 : level)}}}\n";
                if (saved != expected) return $"the save reads {saved.Trim()}";
                string line = breaking ? $"[LevelUtil.CoClearLevel] level {level} cleared:" : $"[LevelUtil.CoFailLevel] level {level} failed: {FailReasons.Broke}";
                return log.Contains(line, StringComparison.Ordinal) ? null : $"the log has no line '{line}'";
            }
            finally
            {
                if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
            }
        });
    }
}
