/*
 * Run reads the options in pairs, takes the level numbers from LevelCatalog, and spreads one job
 * per level and drag over parallel threads. The jobs share only the array of clear counts, which
 * is printed as a table once they have all finished. Bad options end the run before any drag is
 * played.
 */
using System.Globalization;
using Ragdrag.Editor;

namespace Ragdrag.App;

/// <summary>
/// The App's <c>difficulty</c> command: plays every level (or one) headless with a fixed, seeded set
/// of random single drags (<see cref="RandomDragSearch"/>) and reports, per level, the share of drags
/// that clear it.
/// </summary>
internal static class DifficultyCommand
{
    public const string Name = "difficulty";

    public const string Usage = """
        Usage: Ragdrag difficulty [--drags N] [--seed S] [--level N]

        Replays N random single drags per level (default 200; the same seed, default 1, gives the
        same drags) and prints the share of drags that clear each level.
        """;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        int drags = 200, seed = 1;
        int? only = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "-h" or "--help")
            {
                output.WriteLine(Usage);
                return AppMain.Success;
            }
            // The value is checked before the option's name, so an unknown option with no number
            // after it gets this message. NumberStyles.None admits digits only: "+5", "-1" and "
            // 5" fail, as does a number too large for int.
            if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < 1)
            {
                error.WriteLine($"Ragdrag difficulty: {arg} needs a whole number of 1 or more");
                return AppMain.BadCommandLine;
            }
            i++;
            switch (arg)
            {
                case "--drags": drags = value; break;
                case "--seed": seed = value; break;
                case "--level": only = value; break;
                default:
                    error.WriteLine($"Ragdrag difficulty: unknown option '{arg}'");
                    return AppMain.BadCommandLine;
            }
        }
        var levels = LevelCatalog.Numbers();
        if (only is int one)
        {
            if (!levels.Contains(one))
            {
                error.WriteLine($"Ragdrag difficulty: there is no level {one} (levels 1 to {levels.Count})");
                return AppMain.BadCommandLine;
            }
            levels = [one];
        }

        var cleared = new int[levels.Count];
        // One flat range covers every pair of level and drag: with 200 drags, job 450 is drag 50
        // of the level at index 2.
        Parallel.For(0, levels.Count * drags, job =>
        {
            int index = job / drags;
            // Jobs of one level can finish on different threads at once, so a plain increment
            // could lose counts.
            if (RandomDragSearch.Clears(levels[index], seed, job % drags)) Interlocked.Increment(ref cleared[index]);
        });

        output.WriteLine($"Random single drags per level: {drags}, seed {seed}");
        output.WriteLine("level  cleared  share");
        for (int i = 0; i < levels.Count; i++)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{levels[i],5}  {cleared[i],7}  {100.0 * cleared[i] / drags,4:0}%"));
        return AppMain.Success;
    }
}
