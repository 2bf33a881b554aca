using System.Globalization;
using System.Numerics;
using Ragdrag.Platform;
using Ragdrag.Platform.Input;

namespace Ragdrag.Editor;

/// <summary>
/// A replay of pointer and key events by frame number, read from a text script (the App's
/// <c>--input FILE</c>). One event per line, <c>FRAME EVENT [ARGS]</c>; frames count from 1, the
/// first frame the App runs. Positions are pixels from the bottom-left corner of the screen.
/// <code>
/// # comment lines and blank lines are skipped
/// 10 key Up          the key goes down in frame 10 and comes up in frame 11
/// 30 press 270 300   the pointer moves to (270, 300) and goes down
/// 31 move 280 340
/// 45 release 300 420 the pointer moves and goes up ("45 release" alone: up where it is)
/// </code>
/// Events of one frame apply in the order of the file, whatever the order of the lines' frames.
/// </summary>
public sealed class InputScript : IInputSource
{
    private readonly List<Event> events;
    private readonly List<Key> keysToRelease = new();
    private int next;
    private int frame;

    private enum Kind { Press, Move, Release, Key }

    private readonly record struct Event(int Frame, Kind Kind, Vector2? Position, Key Key);

    private InputScript(List<Event> events) => this.events = events;

    /// <summary>The number of events in the script.</summary>
    public int Count => events.Count;

    /// <summary>The frame of the last event (0 for an empty script).</summary>
    public int LastFrame => events.Count == 0 ? 0 : events[^1].Frame;

    /// <summary>Reads the script at <paramref name="file"/>; null with the reason (file and line) in <paramref name="error"/>.</summary>
    public static InputScript? Load(string file, out string error)
    {
        string text;
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read);
            var bytes = new byte[MaxBytes + 1];
            int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (read > MaxBytes)
            {
                error = $"the input script '{Excerpt.Of(file, 200)}' is not a script: it holds more than {MaxBytes} bytes";
                return null;
            }
            text = new System.Text.UTF8Encoding(false).GetString(bytes, 0, read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read the input script '{Excerpt.Of(file, 200)}': {Excerpt.Of(e.Message, 200)}";
            return null;
        }
        return Parse(text, file, out error);
    }

    /// <summary>A script of a long play is a few hundred kilobytes; anything larger (a device, another kind of file) is refused unread.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>How much of a line that does not read an error quotes: enough to find it, too little to copy another file's content.</summary>
    public const int QuotedLineLength = 24;

    /// <summary>Reads a script from <paramref name="text"/>; <paramref name="source"/> names it in errors.</summary>
    public static InputScript? Parse(string text, string source, out string error)
    {
        var events = new List<Event>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (!TryParseLine(line, out var e, out var problem))
            {
                error = $"input script {Excerpt.Of(source, 200)}, line {i + 1}: {problem} (got '{Excerpt.Of(line, QuotedLineLength)}')";
                return null;
            }
            events.Add(e);
        }
        // OrderBy is a stable sort: events of one frame keep the file's order.
        var ordered = events.OrderBy(e => e.Frame).ToList();
        error = "";
        return new InputScript(ordered);
    }

    /// <summary>Applies the events of the next frame (polls count frames from 1).</summary>
    public void Poll(InputState state)
    {
        frame++;
        foreach (var key in keysToRelease) state.ReleaseKey(key);
        keysToRelease.Clear();
        for (; next < events.Count && events[next].Frame <= frame; next++)
        {
            var e = events[next];
            if (e.Position is { } position) state.SetPointerPosition(position);
            switch (e.Kind)
            {
                case Kind.Press: state.SetPointerHeld(true); break;
                case Kind.Release: state.SetPointerHeld(false); break;
                case Kind.Key:
                    state.PressKey(e.Key);
                    keysToRelease.Add(e.Key);
                    break;
            }
        }
    }

    private static bool TryParseLine(string line, out Event e, out string problem)
    {
        e = default;
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
        {
            problem = "a line starts with a frame number, 1 or more";
            return false;
        }
        if (parts.Length < 2)
        {
            problem = "a frame number needs an event: press X Y, move X Y, release [X Y] or key NAME";
            return false;
        }
        var args = parts.AsSpan(2);
        switch (parts[1].ToLowerInvariant())
        {
            case "press" or "move":
                if (!TryParsePosition(args, out var position, out problem)) return false;
                e = new Event(frame, parts[1].Equals("press", StringComparison.OrdinalIgnoreCase) ? Kind.Press : Kind.Move, position, Key.None);
                return true;
            case "release":
                if (args.Length == 0)
                {
                    e = new Event(frame, Kind.Release, null, Key.None);
                    problem = "";
                    return true;
                }
                if (!TryParsePosition(args, out var at, out problem)) return false;
                e = new Event(frame, Kind.Release, at, Key.None);
                return true;
            case "key":
                if (args.Length != 1 || !char.IsAsciiLetter(args[0][0]) || !Enum.TryParse<Key>(args[0], ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key))
                {
                    problem = "key takes one key name, like Up, Down, Left, Right, R, B, D, F, Space or Enter";
                    return false;
                }
                e = new Event(frame, Kind.Key, null, key);
                problem = "";
                return true;
            default:
                problem = $"unknown event '{Excerpt.Of(parts[1], QuotedLineLength)}' (events: press, move, release, key)";
                return false;
        }
    }

    private static bool TryParsePosition(ReadOnlySpan<string> args, out Vector2 position, out string problem)
    {
        position = default;
        if (args.Length != 2
            || !float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || !float.IsFinite(x) || !float.IsFinite(y))
        {
            problem = "a position is two numbers X Y, pixels from the bottom-left corner";
            return false;
        }
        position = new Vector2(x, y);
        problem = "";
        return true;
    }
}
