using System.Text;
using CityBus.Engine;

namespace CityBus.Desktop;

/// <summary>
/// Standard error, a line at a time: each finished line is made safe to show (<see cref="OutsideText.Line"/>:
/// no control characters reach the terminal, however a message was built) and copied into the log file.
/// </summary>
internal sealed class LoggedWriter(TextWriter inner, LogFile? file) : TextWriter
{
    private readonly StringBuilder _line = new();

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value)
    {
        if (value == '\n') EndLine();
        else _line.Append(value);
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

    /// <summary>A line left without its end is written as one at the last flush.</summary>
    public override void Flush()
    {
        if (_line.Length > 0) EndLine();
        inner.Flush();
    }

    private void EndLine()
    {
        var line = OutsideText.Line(_line.ToString().TrimEnd('\r'));
        _line.Clear();
        inner.Write(line);
        inner.Write('\n');
        file?.Write(line);
    }
}
