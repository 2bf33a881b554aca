/*
 * Turns the command-line arguments into one set of options for a run, or into the reason they were
 * refused. Parse walks the arguments once, left to right; a shared helper takes an option's value,
 * moving the index on when that value is the next argument, and small checks judge counts, sizes
 * and scene names. Rules that join two options wait until the walk is over, because options may
 * come in any order. Only the text is judged here: whether a folder, scene or script exists is
 * found out later by AppMain. Nothing sets a property once Parse has returned the object.
 */
using System.Globalization;

namespace Ragdrag.App;

/// <summary>The command line of the App, parsed.</summary>
internal sealed class AppOptions
{
    /// <summary>
    /// AppMain compares the chosen scene with this name, ignoring case, to decide whether the run
    /// gets the My levels map and whether a scene that will not load can count as broken content.
    /// </summary>
    public const string DefaultScene = "Game";

    /// <summary>The smallest and largest window side in pixels.</summary>
    public const int MinSize = FeelSettings.WindowMinSide, MaxSize = FeelSettings.WindowMaxSide;

    /// <summary>The usage text of --help; the README's option list says the same.</summary>
    public const string Usage = """
        Usage: Ragdrag [options]
               Ragdrag author
               Ragdrag difficulty [--drags N] [--seed S] [--level N]
               Ragdrag soak [--frames N] [--seed S] [--data-dir DIR]

        Plays Ragdrag in a 540x960 window.

        Options:
          --headless         run the frame loop without a window (needs --frames)
          --frames N         stop after N frames (N >= 1)
          --screenshot FILE  write a PNG of the last frame to FILE (window mode only)
          --size WxH         window (or virtual screen) size in pixels, e.g. 720x1280
          --data-dir DIR     per-application data directory (save files, log)
                             default: $XDG_DATA_HOME/Ragdrag or ~/.local/share/Ragdrag
          --dev              development build: debug keys, the level designer's tools
                             (F1 physics, F2 inspector, F3 timings, P pause, N step),
                             live reload, frame-rate display
                             (debug builds of the App are development builds anyway)
          --scene NAME       scene to play, from content/Scenes/NAME.json (default: Game)
          --content DIR      the content folder (default: content/ beside the executable,
                             else the nearest content/ above the working directory)
          --level N          start at level N for this run; the save file is neither
                             read nor written during it (N >= 1)
          --count N          ragdolls the crowd scene drops into its arena (1 to 5000)
          --input FILE       replay the pointer and key events of a script by frame
                             (see the README, "Scripted input")
          --edit [LEVEL]     open the level editor on level number LEVEL, on one of
                             My levels by its name, or on a new level
          --version          print the game's version
          --title            open on the title even in a run that has none (--frames,
                             --input, --level, --headless): for screenshots and tests
          -h, --help         show this text

        Commands:
          author             run the authoring steps over content/ and rewrite the templates
          difficulty         replay seeded random drags per level and print the share that
                             clears each (Ragdrag difficulty --help)
          soak               play headless under seeded random input and count errors and
                             non-finite values (Ragdrag soak --help)

        Exit codes: 0 success, 1 failure while running, 2 bad command line or no display,
        3 broken content (a template or font that cannot be read, or one the game needs that
        is missing; the message names the file and the field).
        """;

    /// <summary>
    /// Goes together with a frame count and without a screenshot; Parse refuses other mixes.
    /// AppMain skips its display check when this is set.
    /// </summary>
    public bool IsHeadless { get; private set; }
    /// <summary>Frames to run; 0 = until the window closes.</summary>
    public int Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// Width and Height also size the virtual screen of a headless run. Their values alone cannot
    /// tell a default from a typed --size 540x960, which is why HasSize exists.
    /// </summary>
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    /// <summary>
    /// Null means the platform's default directory, which AppMain fills in when it takes the lock
    /// or opens the log.
    /// </summary>
    public string? DataDirectory { get; private set; }
    /// <summary>
    /// Records only that --dev was given. AppMain also counts Debug builds, and in both cases
    /// requires that the development tools are included.
    /// </summary>
    public bool IsDevelopmentBuild { get; private set; }
    public string SceneName { get; private set; } = DefaultScene;
    /// <summary>The content folder given on the command line, or null to look for it.</summary>
    public string? ContentDirectory { get; private set; }
    /// <summary>The level a run starts at, or null to play from the save file.</summary>
    public int? StartLevel { get; private set; }
    /// <summary>The crowd scene's ragdoll count for this run, or null for the scene's own.</summary>
    public int? CrowdCount { get; private set; }

    /// <summary>
    /// The script is read only after the engine exists, so a bad file is reported then, with the
    /// bad command line exit code. In a window it replaces the mouse and keyboard; a headless run
    /// takes it as extra input.
    /// </summary>
    public string? InputScriptPath { get; private set; }

    /// <summary>Set by --edit: "" for a new level, else a level number or the name of one of the player's own levels.</summary>
    public string? EditLevel { get; private set; }
    public bool ShowHelp { get; private set; }

    /// <summary>--size was given: the window opens at it and does not remember its size for the next start.</summary>
    public bool HasSize { get; private set; }

    /// <summary>--title: the title shows in a run that would otherwise have none.</summary>
    public bool ForcesTitle { get; private set; }

    /// <summary>A run a player plays by hand: the game's window, no script, no chosen level, no frame count.</summary>
    public bool IsPlayedByHand => !IsHeadless && Frames == 0 && InputScriptPath is null && StartLevel is null;

    public bool ShowVersion { get; private set; }
    /// <summary>
    /// True only when the first argument is the word author. AppMain then runs the authoring steps
    /// before it looks at the content folder or the display.
    /// </summary>
    public bool IsAuthorCommand { get; private set; }

    /// <summary>Parses <paramref name="args"/>; on failure returns null and says why in <paramref name="error"/>.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new AppOptions();
        error = "";
        // The index also moves inside the loop, when an option takes the argument after it as its
        // value. A repeated option overwrites the earlier one: --frames 10 --frames 20 runs 20
        // frames.
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            // Splits at the first '=', so a value may hold more of them: --data-dir=a=b gives a=b.
            // The index must be above 2 so that at least one character of a name follows the
            // dashes; --=x stays whole and ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is int eq and > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            switch (arg)
            {
                case "-h" or "--help": o.ShowHelp = true; break;
                case "--version": o.ShowVersion = true; break;
                case "--headless": o.IsHeadless = true; break;
                case "--dev": o.IsDevelopmentBuild = true; break;
                case "--title": o.ForcesTitle = true; break;
                case "--frames":
                    if (!TakeValue(args, ref i, arg, inlineValue, out var frames, out error)) return null;
                    // Zero must be refused here, since Frames == 0 stands for no limit. A number
                    // too big for an int fails the same way, with the same message.
                    if (!TryParseCount(frames, out int n))
                        return Fail($"--frames needs a whole number of frames, 1 or more (got '{frames}')", out error);
                    o.Frames = n;
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, arg, inlineValue, out var shot, out error)) return null;
                    o.ScreenshotPath = shot;
                    break;
                case "--size":
                    if (!TakeValue(args, ref i, arg, inlineValue, out var size, out error)) return null;
                    // The message spells out the limits as digits while the check uses MinSize and
                    // MaxSize, so the two must change together.
                    if (!TryParseSize(size, out int w, out int h))
                        return Fail($"--size needs WIDTHxHEIGHT in pixels, each 64 to 16384, like 540x960 (got '{size}')", out error);
                    o.Width = w;
                    o.Height = h;
                    o.HasSize = true;
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, arg, inlineValue, out var dir, out error)) return null;
                    o.DataDirectory = dir;
                    break;
                case "--scene":
                    if (!TakeValue(args, ref i, arg, inlineValue, out var scene, out error)) return null;
                    if (!IsSceneName(scene)) return Fail($"--scene needs a scene name like Game, letters, digits, '_' and '-' (got '{scene}')", out error);
                    o.SceneName = scene;
                    break;
                case "--content":
                    if (!TakeValue(args, ref i, arg, inlineValue, out var content, out error)) return null;
                    o.ContentDirectory = content;
                    break;
                case "--level":
                    if (!TakeValue(args, ref i, arg, inlineValue, out var level, out error)) return null;
                    if (!TryParseCount(level, out int l))
                        return Fail($"--level needs a level number, 1 or more (got '{level}')", out error);
                    o.StartLevel = l;
                    break;
                case "--count":
                    if (!TakeValue(args, ref i, arg, inlineValue, out var count, out error)) return null;
                    if (!TryParseCount(count, out int c) || c > CrowdSize.Max)
                        return Fail($"--count needs a number of ragdolls, 1 to {CrowdSize.Max} (got '{count}')", out error);
                    o.CrowdCount = c;
                    break;
                case "--input":
                    if (!TakeValue(args, ref i, arg, inlineValue, out var script, out error)) return null;
                    o.InputScriptPath = script;
                    break;
                case "--edit":
                    // The value is optional, so TakeValue does not fit. In --edit --dev the next
                    // argument starts with a dash and is left for the loop, giving "" for a new
                    // level; --edit 3 takes the 3 and steps past it. A level name that starts with
                    // a dash has to be written with '='.
                    o.EditLevel = inlineValue ?? (i + 1 < args.Count && !args[i + 1].StartsWith('-') ? args[++i] : "");
                    break;
                case "author" when i == 0 && inlineValue is null:
                    o.IsAuthorCommand = true;
                    break;
                // The soak and difficulty commands reach this too unless they come first, because
                // AppMain picks them out before parsing only as the first argument.
                default:
                    return Fail(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'", out error);
            }
        }
        // Help and version skip the rules below, so --headless --help works without a frame count.
        // A bad option has already failed inside the loop, even next to --help.
        if (o.ShowHelp || o.ShowVersion) return o;
        if (o.IsAuthorCommand && args.Count > 1) return Fail("author takes no options", out error);
        if (o.IsHeadless && o.ScreenshotPath is not null) return Fail("--screenshot needs a window; drop --headless (or run under xvfb-run -a)", out error);
        if (o.IsHeadless && o.Frames == 0) return Fail("--headless needs --frames N: a headless run has no window to close", out error);
        return o;
    }

    /// <summary>
    /// Takes the value after '=' if there is one, else the next argument unless that starts with
    /// two dashes. A single dash is let through, so --frames -5 reaches the count check and gets
    /// its more exact message. On success the error is empty, which keeps Parse's own error empty
    /// as well.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string option, string? inlineValue, out string value, out string error)
    {
        error = "";
        if (inlineValue is not null)
        {
            value = inlineValue;
            // An empty value, as in --frames=, drops to the failure below and does not fall back
            // on the next argument.
            if (value.Length > 0) return true;
        }
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = args[++i];
            if (value.Length > 0) return true;
        }
        value = "";
        error = $"{option} needs a value";
        return false;
    }

    /// <summary>A whole number of 1 or more, digits only (no sign, no spaces).</summary>
    private static bool TryParseCount(string text, out int value)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;

    /// <summary>
    /// Cuts at the first x of either case: 540x960 is cut at index 3 into 540 and 960. In 540x960x2
    /// the second part is 960x2, which is no number, so it fails. On failure the sizes may already
    /// hold parsed numbers, so use them only after true.
    /// </summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        // Both need a value up front, because the && chain can stop before either parse has run.
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinSize and <= MaxSize && height is >= MinSize and <= MaxSize;
    }

    /// <summary>
    /// Slashes and dots are refused, so the name cannot carry a path or an extension: Game passes,
    /// Game.json does not.
    /// </summary>
    private static bool IsSceneName(string name)
    {
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c is not '_' and not '-') return false;
        // An empty name passes through the loop untouched, so its length is tested here.
        return name.Length > 0;
    }

    /// <summary>
    /// The result is always null; it is typed as options so that Parse can set the error and leave
    /// in a single return.
    /// </summary>
    private static AppOptions? Fail(string message, out string error)
    {
        error = message;
        return null;
    }
}
