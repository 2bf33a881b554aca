using System.Text;

namespace Ragdrag.Platform;

/// <summary>
/// Short, printable quotes of data that came from outside (a template's type name, a script line, a
/// bad file), so an error line stays one readable line of bounded length whatever the data holds.
/// </summary>
public static class Excerpt
{
    /// <summary>How many characters of a quoted text an error line keeps.</summary>
    public const int DefaultLength = 80;

    /// <summary>The longest error line any reader writes: a message over it is cut in the middle.</summary>
    public const int MaxMessageLength = 1000;

    /// <summary>
    /// <paramref name="text"/> with control characters escaped (\n, \t, \u0001) and, when longer than
    /// <paramref name="length"/>, cut there and marked with how much was left out.
    /// </summary>
    public static string Of(string text, int length = DefaultLength)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfLessThan(length, 1);
        var sb = new StringBuilder(Math.Min(text.Length, length) + 32);
        int i = 0;
        while (i < text.Length && sb.Length < length)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[i + 1]);
                i += 2;
                continue;
            }
            if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else if (char.IsControl(c) || char.IsSurrogate(c)) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
            i++;
        }
        if (i < text.Length) sb.Append($"... ({text.Length - i} more characters)");
        return sb.ToString();
    }

    /// <summary>A whole message cut in the middle when it is longer than <see cref="MaxMessageLength"/>, so its start (file and field) and its end (the reason) both stay.</summary>
    public static string Bounded(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.Length <= MaxMessageLength) return message;
        int half = MaxMessageLength / 2;
        return string.Concat(message.AsSpan(0, half), $" ... ({message.Length - 2 * half} characters left out) ... ", message.AsSpan(message.Length - half));
    }

    /// <summary>
    /// One line for an exception the game contains and plays on through: its type, its message (cut)
    /// and the method, file and line that threw it, e.g. "System.NullReferenceException: Object
    /// reference not set to an instance of an object. (thrown in Player.StartLevel, Player.cs:42)".
    /// </summary>
    public static string OfException(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var frame = new System.Diagnostics.StackTrace(e, fNeedFileInfo: true).GetFrame(0);
        var method = frame?.GetMethod();
        var type = method?.DeclaringType;
        // A routine's step runs in a class the compiler writes inside the routine's owner.
        if (type is { DeclaringType: { } owner } && type.Name.StartsWith('<')) type = owner;
        var where = method is null ? "" : $" (thrown in {type?.Name}.{(method.Name == "MoveNext" && type != method.DeclaringType ? method.DeclaringType!.Name.Split('>')[0].TrimStart('<') : method.Name)}"
            + (frame!.GetFileName() is { } file ? FormattableString.Invariant($", {Path.GetFileName(file)}:{frame.GetFileLineNumber()}") : "") + ")";
        return $"{e.GetType().FullName}: {Of(e.Message, 300)}{where}";
    }

    /// <summary>
    /// <paramref name="text"/> broken into lines of at most <paramref name="width"/> characters, at
    /// spaces where it can and inside a word where it must; existing line breaks stay.
    /// </summary>
    public static string Wrap(string text, int width)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        var sb = new StringBuilder(text.Length + text.Length / width + 8);
        foreach (var paragraph in text.Split('\n'))
        {
            if (sb.Length > 0) sb.Append('\n');
            var rest = paragraph.AsSpan().TrimEnd();
            while (rest.Length > width)
            {
                int cut = rest[..(width + 1)].LastIndexOf(' ');
                if (cut <= 0) cut = width;
                sb.Append(rest[..cut].TrimEnd()).Append('\n');
                rest = rest[cut..].TrimStart();
            }
            sb.Append(rest);
        }
        return sb.ToString();
    }
}
