/*
 * Parses the options of a soak run, hands the run to SoakRun.Run and turns its result into report
 * lines and an exit code. Run reads the arguments from left to right and stops at the first one it
 * cannot accept, with Problem choosing the message. Summary lines go to the output writer, error
 * details to the error writer.
 */
using System.Globalization;

namespace Ragdrag.App;

/// <summary>The "soak" command: <c>Ragdrag soak [--frames N] [--seed S] [--data-dir DIR]</c>, a long headless run of the game under random input.</summary>
internal static class SoakCommand
{
    public const string Name = "soak";
    /// <summary>
    /// The usage text spells this number out, so change both together.
    /// </summary>
    public const long DefaultFrames = 1_000_000;

    public const string Usage = """
        Usage: Ragdrag soak [--frames N] [--seed S] [--data-dir DIR]

        Plays the game headless for N frames (default 1000000) in a development build under seeded
        random drags, flings and keys (debug keys included), checking every active body every frame
        for non-finite values, counting logged errors and sampling memory. Exit code 0 when no error
        was logged and no value was non-finite, 1 otherwise, 2 for a bad command line.
          --frames N     frames to run (N >= 1)
          --seed S       seed of the random input (default 1)
          --data-dir DIR data directory of the run (default: a new temporary folder, removed afterwards)
        """;

    /// <summary>
    /// Reached for a known option too, when its value is missing or rejected: "--frames 0" parses
    /// but fails the &gt;= 1 test, so it gets the --frames message.
    /// </summary>
    private static string Problem(string arg) => arg switch
    {
        "--frames" => "--frames needs a whole number of at least 1",
        "--seed" => "--seed needs a whole number",
        "--data-dir" => "--data-dir needs a folder",
        _ => $"unknown argument '{arg}'",
    };

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        long frames = DefaultFrames;
        int seed = 1;
        string? dataDirectory = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Null when the option is the last argument, which makes the guards below fail and
            // leads to the default case.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (arg)
            {
                case "-h" or "--help":
                    output.WriteLine(Usage);
                    return AppMain.Success;
                // NumberStyles.None refuses signs and spaces, while the seed may be negative. A
                // failed parse overwrites the variable with 0, which does no harm because the
                // default case returns.
                case "--frames" when value is not null && long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames >= 1:
                case "--seed" when value is not null && int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed):
                    // Steps over the value, so the loop does not read it as an option.
                    i++;
                    break;
                case "--data-dir" when !string.IsNullOrWhiteSpace(value):
                    dataDirectory = value;
                    i++;
                    break;
                default:
                    error.WriteLine("Ragdrag soak: " + Problem(arg));
                    error.WriteLine("Run 'Ragdrag soak --help' for the options.");
                    return AppMain.BadCommandLine;
            }
        }

        bool temporary = dataDirectory is null;
        var directory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "ragdrag-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            var result = SoakRun.Run(frames, seed, directory, output);
            output.WriteLine($"soak: {result.Frames} frames in {result.Elapsed.TotalSeconds:0} s, seed {seed}");
            output.WriteLine($"soak: {result.LevelStarts} level starts, {result.DistinctLevels} distinct levels");
            output.WriteLine($"soak: {result.Errors} errors, {result.NonFiniteFrames} non-finite frames");
            output.WriteLine($"soak: managed heap {SoakRun.Megabytes(result.HeapStartBytes)} at start, {SoakRun.Megabytes(result.HeapEndBytes)} at end, {SoakRun.Megabytes(result.HeapPeakBytes)} peak");
            // Holds at most the first 10 texts, so it can list fewer than the error count above.
            foreach (var line in result.FirstErrors) error.WriteLine("soak error: " + line);
            if (result.FirstNonFinite is { } first) error.WriteLine("soak non-finite: " + first);
            return result.Passed ? AppMain.Success : AppMain.Failure;
        }
        finally
        {
            // Runs even when the soak throws, after SoakRun has disposed its host. A folder given
            // with --data-dir is kept.
            if (temporary && Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
        }
    }
}
