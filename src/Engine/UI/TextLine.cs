using System.Globalization;
using System.Runtime.CompilerServices;

namespace CityBus.Engine;

/// <summary>
/// A line of text a read-out writes again and again (a speed, a distance, a clock): written into a kept
/// buffer, and made into a new string only when it reads differently from the last one. Numbers are
/// written in the invariant culture. Set it with an interpolated string: <c>line.Set($"{kmh:0} km/h")</c>.
/// </summary>
public sealed class TextLine
{
    private char[] _chars = new char[64];
    private int _length;

    /// <summary>What the line says now.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Writes the line and gives the string it reads: the same string as before while the words are the same.</summary>
    public string Set([InterpolatedStringHandlerArgument("")] ref Writer line)
    {
        var written = _chars.AsSpan(0, _length);
        if (!written.SequenceEqual(Text)) Text = new string(written);
        return Text;
    }

    private void Begin() => _length = 0;

    private void Append(ReadOnlySpan<char> s)
    {
        while (!s.TryCopyTo(_chars.AsSpan(_length))) Grow();
        _length += s.Length;
    }

    private void Append<T>(T value, string? format) where T : ISpanFormattable
    {
        int n;
        while (!value.TryFormat(_chars.AsSpan(_length), out n, format, CultureInfo.InvariantCulture)) Grow();
        _length += n;
    }

    private void Grow() => Array.Resize(ref _chars, _chars.Length * 2);

    /// <summary>Writes an interpolated string straight into the line's buffer.</summary>
    [InterpolatedStringHandler]
    public readonly ref struct Writer
    {
        private readonly TextLine _line;

        public Writer(int literalLength, int formattedCount, TextLine line)
        {
            _line = line;
            line.Begin();
        }

        public void AppendLiteral(string s) => _line.Append(s);
        public void AppendFormatted(string? s) => _line.Append(s);
        public void AppendFormatted(ReadOnlySpan<char> s) => _line.Append(s);
        public void AppendFormatted<T>(T value, string? format = null) where T : ISpanFormattable => _line.Append(value, format);
    }
}
