using System.Globalization;
using System.Text;

namespace CityBus.Engine;

/// <summary>
/// One JSON line per operation game code performs through the engine, in order. Lines are buffered
/// and flushed at the end of each frame, so a crash keeps everything before that frame.
/// </summary>
public sealed class Trace : IDisposable
{
    private readonly TextWriter? _writer;
    private readonly Func<double> _time;
    private readonly StringBuilder _line = new();

    public static Trace Off { get; } = new(null, () => 0);

    public Trace(TextWriter? writer, Func<double> time)
    {
        _writer = writer;
        _time = time;
    }

    public bool IsOn => _writer is not null || Memory is not null;
    /// <summary>When set, lines are also kept here (tests read them).</summary>
    public List<string>? Memory { get; set; }

    public static Trace ToMemory(Func<double> time) => new(null, time) { Memory = new List<string>() };

    public void Record(string op, string target) => Write(op, target, null);
    public void Record(string op, string target, string value) => Write(op, target, Quote(value));
    public void Record(string op, string target, int value) => Write(op, target, value.ToString(CultureInfo.InvariantCulture));
    public void Record(string op, string target, float value) => Write(op, target, Number(value));
    public void Record(string op, string target, bool value) => Write(op, target, value ? "true" : "false");
    public void RecordFlag(string target, string name, bool on) =>
        Write("flag", target, "{\"name\":" + Quote(name) + ",\"on\":" + (on ? "true" : "false") + "}");

    private void Write(string op, string target, string? value)
    {
        if (!IsOn) return;
        _line.Clear();
        _line.Append("{\"t\":").Append(_time().ToString("0.000", CultureInfo.InvariantCulture));
        _line.Append(",\"op\":").Append(Quote(op)).Append(",\"target\":").Append(Quote(target));
        if (value is not null) _line.Append(",\"value\":").Append(value);
        _line.Append('}');
        var text = _line.ToString();
        Memory?.Add(text);
        _writer?.WriteLine(text);
    }

    public void Flush() => _writer?.Flush();

    public void Dispose()
    {
        _writer?.Flush();
        _writer?.Dispose();
    }

    private static string Number(float v) =>
        float.IsFinite(v) ? ((double)v).ToString("0.###", CultureInfo.InvariantCulture) : "null";

    internal static string Quote(string s)
    {
        var sb = new StringBuilder(s.Length + 2).Append('"');
        foreach (var ch in s)
        {
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (ch < 0x20) sb.Append("\\u").Append(((int)ch).ToString("x4")); else sb.Append(ch);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
