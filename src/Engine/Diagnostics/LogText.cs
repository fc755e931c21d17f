namespace Loopcatch.Engine;

/// <summary>
/// Text from outside (a path, an address, a file's contents) made safe for a log line or the console: control
/// characters, line and paragraph separators and direction overrides are written as escapes (\n, \r, \t, \u001b),
/// so no text can start a line of its own, move the cursor or hide what follows.
/// </summary>
public static class LogText
{
    public static bool IsUnsafe(char c) =>
        c < ' ' || c is >= '\u007f' and <= '\u009f' || c is '\u2028' or '\u2029' || c is >= '\u202a' and <= '\u202e' || c is >= '\u2066' and <= '\u2069';

    /// <summary>The length of <paramref name="text"/> once escaped.</summary>
    public static int EscapedLength(ReadOnlySpan<char> text)
    {
        var length = text.Length;
        foreach (var c in text)
            if (IsUnsafe(c)) length += c is '\n' or '\r' or '\t' ? 1 : 5;
        return length;
    }

    /// <summary>Writes <paramref name="text"/> escaped into <paramref name="destination"/>, which holds
    /// <see cref="EscapedLength"/> characters at least; returns how many were written.</summary>
    public static int Escape(ReadOnlySpan<char> text, Span<char> destination)
    {
        var at = 0;
        foreach (var c in text)
        {
            if (!IsUnsafe(c)) { destination[at++] = c; continue; }
            destination[at++] = '\\';
            switch (c)
            {
                case '\n': destination[at++] = 'n'; break;
                case '\r': destination[at++] = 'r'; break;
                case '\t': destination[at++] = 't'; break;
                default:
                    destination[at++] = 'u';
                    ((int)c).TryFormat(destination.Slice(at, 4), out _, "x4", System.Globalization.CultureInfo.InvariantCulture);
                    at += 4;
                    break;
            }
        }
        return at;
    }

    public static string Escape(string text)
    {
        var length = EscapedLength(text);
        if (length == text.Length) return text;
        return string.Create(length, text, static (d, t) => Escape(t, d));
    }
}
