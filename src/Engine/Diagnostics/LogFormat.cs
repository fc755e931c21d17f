using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Loopcatch.Engine;

/// <summary>
/// Composite formatting ("{0}", "{1,-6:F2}", "{{" for a brace) of up to three arguments into a span, invariant culture,
/// enumerators by name. Numbers, texts, truth values and enumerators are written without allocating, whatever the
/// compilation of the code (a line written every frame must not allocate in a debug build either); other values use
/// their own formatting.
/// </summary>
internal static class LogFormat
{
    /// <summary>A literal run (<see cref="Text"/> set) or an argument with its alignment and format.</summary>
    private readonly record struct Part(string? Text, int Arg, int Alignment, string? Format);

    // Parsed once per format text; null marks a format that does not parse.
    private static readonly ConcurrentDictionary<string, Part[]?> Parsed = new(StringComparer.Ordinal);

    /// <summary>Stands for an argument a call does not have.</summary>
    public readonly struct None;

    /// <summary>Writes <paramref name="format"/> with the arguments into <paramref name="destination"/>. False when it does
    /// not fit (<paramref name="written"/> is then 0); a format that does not parse or names an argument beyond
    /// <paramref name="count"/> throws <see cref="FormatException"/>.</summary>
    public static bool TryFormat<T0, T1, T2>(Span<char> destination, string format, int count, T0 a0, T1 a1, T2 a2, out int written)
    {
        var parts = Parsed.GetOrAdd(format, static f => Parse(f)) ?? throw new FormatException($"Bad composite format: {format}");
        var at = 0;
        written = 0;
        foreach (var p in parts)
        {
            if (p.Text is not null)
            {
                if (!p.Text.AsSpan().TryCopyTo(destination[at..])) return false;
                at += p.Text.Length;
                continue;
            }
            if (p.Arg >= count) throw new FormatException($"The format names argument {p.Arg}, and only {count} were given: {format}");
            var rest = destination[at..];
            int n;
            var ok = p.Arg switch
            {
                0 => TryWrite(rest, a0, p.Format, out n),
                1 => TryWrite(rest, a1, p.Format, out n),
                _ => TryWrite(rest, a2, p.Format, out n),
            };
            if (!ok) return false;
            if (!Align(rest, ref n, p.Alignment)) return false;
            at += n;
        }
        written = at;
        return true;
    }

    // The common kinds are told apart by type and read through Unsafe.As, which never boxes; testing a value for an
    // interface ("is ISpanFormattable") boxes it in unoptimised code (a debug build, or code not yet recompiled).
    private static bool TryWrite<T>(Span<char> destination, T value, string? format, out int written)
    {
        written = 0;
        var invariant = CultureInfo.InvariantCulture;
        if (typeof(T) == typeof(int)) return Unsafe.As<T, int>(ref value).TryFormat(destination, out written, format, invariant);
        if (typeof(T) == typeof(float)) return Unsafe.As<T, float>(ref value).TryFormat(destination, out written, format, invariant);
        if (typeof(T) == typeof(double)) return Unsafe.As<T, double>(ref value).TryFormat(destination, out written, format, invariant);
        if (typeof(T) == typeof(long)) return Unsafe.As<T, long>(ref value).TryFormat(destination, out written, format, invariant);
        if (typeof(T) == typeof(bool)) return Unsafe.As<T, bool>(ref value).TryFormat(destination, out written);
        if (typeof(T) == typeof(None)) return true;
        if (typeof(T) == typeof(string)) return TryCopy(Unsafe.As<T, string?>(ref value), destination, out written);
        if (typeof(T).IsEnum) return EnumWriter<T>.Write(value, destination, out written);
        if (!typeof(T).IsValueType && value is null) return true;
        if (value is ISpanFormattable) return ((ISpanFormattable)value).TryFormat(destination, out written, format, invariant);
        return TryCopy(value is IFormattable formattable ? formattable.ToString(format, invariant) : value!.ToString(), destination, out written);
    }

    private static bool TryCopy(string? text, Span<char> destination, out int written)
    {
        written = 0;
        if (text is null) return true;
        if (!text.AsSpan().TryCopyTo(destination)) return false;
        written = text.Length;
        return true;
    }

    /// <summary>Pads the <paramref name="written"/> characters at the start of <paramref name="s"/> to the alignment:
    /// on the left for a positive one, on the right for a negative one.</summary>
    private static bool Align(Span<char> s, ref int written, int alignment)
    {
        var width = Math.Abs(alignment);
        if (written >= width) return true;
        if (s.Length < width) return false;
        var pad = width - written;
        if (alignment > 0)
        {
            s[..written].CopyTo(s[pad..]);
            s[..pad].Fill(' ');
        }
        else s.Slice(written, pad).Fill(' ');
        written = width;
        return true;
    }

    private static Part[]? Parse(string format)
    {
        var parts = new List<Part>();
        var literal = new System.Text.StringBuilder();
        var i = 0;
        while (i < format.Length)
        {
            var c = format[i];
            if (c == '}')
            {
                if (i + 1 < format.Length && format[i + 1] == '}') { literal.Append('}'); i += 2; continue; }
                return null;
            }
            if (c != '{') { literal.Append(c); i++; continue; }
            if (i + 1 < format.Length && format[i + 1] == '{') { literal.Append('{'); i += 2; continue; }
            var close = format.IndexOf('}', i + 1);
            if (close < 0) return null;
            var hole = format.AsSpan(i + 1, close - i - 1);
            string? holeFormat = null;
            var colon = hole.IndexOf(':');
            if (colon >= 0)
            {
                holeFormat = hole[(colon + 1)..].ToString();
                hole = hole[..colon];
            }
            var alignment = 0;
            var comma = hole.IndexOf(',');
            if (comma >= 0)
            {
                if (!int.TryParse(hole[(comma + 1)..].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out alignment)) return null;
                hole = hole[..comma];
            }
            if (!int.TryParse(hole.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index > 2) return null;
            if (literal.Length > 0) { parts.Add(new Part(literal.ToString(), 0, 0, null)); literal.Clear(); }
            parts.Add(new Part(null, index, alignment, holeFormat));
            i = close + 1;
        }
        if (literal.Length > 0) parts.Add(new Part(literal.ToString(), 0, 0, null));
        return parts.ToArray();
    }

    /// <summary>Writes an enumerator by name through <see cref="Enum.TryFormat{TEnum}"/>, which needs the type as a
    /// constraint the callers cannot state; the bridge is made once per type.</summary>
    private static class EnumWriter<T>
    {
        private delegate bool Writer(T value, Span<char> destination, out int written);

        private static readonly Writer Bridge = (Writer)Delegate.CreateDelegate(typeof(Writer),
            typeof(EnumWriter<T>).GetMethod(nameof(WriteEnum), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(typeof(T)));

        public static bool Write(T value, Span<char> destination, out int written) => Bridge(value, destination, out written);

        private static bool WriteEnum<TEnum>(TEnum value, Span<char> destination, out int written) where TEnum : struct, Enum =>
            Enum.TryFormat(value, destination, out written);
    }
}
