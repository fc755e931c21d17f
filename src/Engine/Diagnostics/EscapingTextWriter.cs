using System.Text;

namespace Loopcatch.Engine;

/// <summary>
/// A writer for the console that lets no text start a line of its own: line ends come only from WriteLine, and every
/// control character inside what is written is shown as an escape (<see cref="LogText"/>).
/// </summary>
public sealed class EscapingTextWriter : TextWriter
{
    private readonly TextWriter _inner;

    private EscapingTextWriter(TextWriter inner) : base(inner.FormatProvider) => _inner = inner;

    /// <summary><paramref name="inner"/> behind escaping (once: a writer that escapes already is given back).</summary>
    public static TextWriter Over(TextWriter inner) => inner is EscapingTextWriter ? inner : new EscapingTextWriter(inner);

    public override Encoding Encoding => _inner.Encoding;

    public override void Write(char value)
    {
        if (LogText.IsUnsafe(value)) _inner.Write(LogText.Escape(value.ToString()));
        else _inner.Write(value);
    }

    public override void Write(string? value)
    {
        if (value is not null) _inner.Write(LogText.Escape(value));
    }

    public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));

    public override void Write(ReadOnlySpan<char> buffer) => Write(buffer.ToString());

    public override void WriteLine() => _inner.WriteLine();

    public override void WriteLine(string? value)
    {
        lock (_inner)
        {
            Write(value);
            _inner.WriteLine();
        }
    }

    public override void WriteLine(ReadOnlySpan<char> buffer) => WriteLine(buffer.ToString());

    public override void Flush() => _inner.Flush();

    public override string ToString() => _inner.ToString() ?? "";
}
