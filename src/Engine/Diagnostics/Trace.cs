using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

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
    private readonly ArrayBufferWriter<byte> _bytes = new(256);
    // Relaxed escaping leaves '+', '&' and letters beyond ASCII as they are, as the trace has always
    // written them; quotes, backslashes and control characters are still escaped.
    private readonly Utf8JsonWriter _json = new(Stream.Null, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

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

    public void Record(string op, string target)
    {
        if (Begin(op, target)) End();
    }

    public void Record(string op, string target, string value)
    {
        if (!Begin(op, target)) return;
        _json.WriteString("value", value);
        End();
    }

    public void Record(string op, string target, int value)
    {
        if (!Begin(op, target)) return;
        _json.WriteNumber("value", value);
        End();
    }

    public void Record(string op, string target, float value)
    {
        if (!Begin(op, target)) return;
        _json.WritePropertyName("value");
        // Three decimals at most keep a trace the same from run to run and machine to machine.
        if (float.IsFinite(value)) _json.WriteRawValue(((double)value).ToString("0.###", CultureInfo.InvariantCulture));
        else _json.WriteNullValue();
        End();
    }

    public void Record(string op, string target, bool value)
    {
        if (!Begin(op, target)) return;
        _json.WriteBoolean("value", value);
        End();
    }

    public void RecordFlag(string target, string name, bool on)
    {
        if (!Begin("flag", target)) return;
        _json.WriteStartObject("value");
        _json.WriteString("name", name);
        _json.WriteBoolean("on", on);
        _json.WriteEndObject();
        End();
    }

    private bool Begin(string op, string target)
    {
        if (!IsOn) return false;
        _bytes.ResetWrittenCount();
        _json.Reset(_bytes);
        _json.WriteStartObject();
        _json.WritePropertyName("t");
        _json.WriteRawValue(_time().ToString("0.000", CultureInfo.InvariantCulture));
        _json.WriteString("op", op);
        _json.WriteString("target", target);
        return true;
    }

    private void End()
    {
        _json.WriteEndObject();
        _json.Flush();
        var text = Encoding.UTF8.GetString(_bytes.WrittenSpan);
        Memory?.Add(text);
        if (_writer is not null) Guard(w => w.WriteLine(text));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
}
