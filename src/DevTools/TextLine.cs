using System.Globalization;

namespace Ragdrag.DevTools;

/// <summary>
/// One line of text built from pieces into a reused buffer, so tools can format numbers every frame
/// without allocating. Text past <see cref="Capacity"/> is cut off. Numbers use the invariant culture.
/// </summary>
public sealed class TextLine
{
    private readonly char[] buffer;

    public TextLine(int capacity = 256) => buffer = new char[capacity];

    public int Capacity => buffer.Length;

    public int Length { get; private set; }

    public ReadOnlySpan<char> Span => buffer.AsSpan(0, Length);

    public TextLine Clear()
    {
        Length = 0;
        return this;
    }

    public TextLine Append(ReadOnlySpan<char> text)
    {
        int n = Math.Min(text.Length, buffer.Length - Length);
        text[..n].CopyTo(buffer.AsSpan(Length));
        Length += n;
        return this;
    }

    public TextLine Append(char c)
    {
        if (Length < buffer.Length) buffer[Length++] = c;
        return this;
    }

    public TextLine Append(int value)
    {
        if (value.TryFormat(buffer.AsSpan(Length), out int n, default, CultureInfo.InvariantCulture)) Length += n;
        return this;
    }

    /// <summary>Appends <paramref name="value"/> with <paramref name="format"/> (a standard or custom numeric format, e.g. "0.00").</summary>
    public TextLine Append(float value, ReadOnlySpan<char> format)
    {
        if (value.TryFormat(buffer.AsSpan(Length), out int n, format, CultureInfo.InvariantCulture)) Length += n;
        return this;
    }

    public override string ToString() => new(Span);
}
