using System.Globalization;
using System.Text;

namespace CityBus.Engine;

/// <summary>
/// One JSON line per operation game code performs through the engine, in order. Lines are buffered
/// and flushed at the end of each frame, so a crash keeps everything before that frame. A trace that
/// cannot be written (a full disk) stops, says so once, and the game plays on.
/// </summary>
public sealed class Trace : IDisposable
{
    private TextWriter? _writer;
    private readonly Func<double> _time;
    private readonly Log? _log;
    private readonly StringBuilder _line = new();

    public static Trace Off { get; } = new(null, () => 0);

    public Trace(TextWriter? writer, Func<double> time, Log? log = null)
    {
        _writer = writer;
        _time = time;
        _log = log;
    }

    public bool IsOn => _writer is not null || Memory is not null;
    /// <summary>False once writing the trace failed and it stopped.</summary>
    public bool Writing => _writer is not null;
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
        if (_writer is not null) Guard(w => w.WriteLine(text));
    }

    public void Flush()
    {
        if (_writer is not null) Guard(w => w.Flush());
    }

    public void Dispose()
    {
        Flush();
        Stop();
    }

    private void Guard(Action<TextWriter> write)
    {
        try
        {
            write(_writer!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _log?.Error($"citybus: the trace could not be written ({e.Message}); tracing stopped, the game goes on");
            Stop();
        }
    }

    private void Stop()
    {
        var writer = _writer;
        _writer = null;
        // What is still buffered cannot be written either: dropping it is all that is left.
        try { writer?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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
