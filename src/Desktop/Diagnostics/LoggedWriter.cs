/*
 * Passes text on to the inner writer character by character while collecting it, and logs the
 * collected line once a newline arrives.
 */
using System.Text;

namespace CityBus.Desktop;

/// <summary>Standard error that also copies each finished line into the log file.</summary>
internal sealed class LoggedWriter(TextWriter inner, LogFile file) : TextWriter
{
    private readonly StringBuilder _line = new();

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value)
    {
        inner.Write(value);
        if (value == '\n')
        {
            // A Windows line ending leaves its carriage return in the buffer, so it is trimmed
            // here.
            file.Write(_line.ToString().TrimEnd('\r'));
            _line.Clear();
        }
        else
        {
            _line.Append(value);
        }
    }

    public override void Write(string? value)
    {
        if (value is null) return;
        foreach (var c in value) Write(c);
    }

    public override void WriteLine(string? value)
    {
        Write(value);
        Write(CoreNewLine);
    }

    /// <summary>
    /// An unfinished line stays buffered and is not logged.
    /// </summary>
    public override void Flush() => inner.Flush();
}
