using System.Globalization;
using System.Text;

namespace CityBus.Engine;

/// <summary>
/// Text that came from outside the game (a file, the command line, the environment) made safe to
/// show on one terminal or log line: control and invisible formatting characters are shown escaped
/// (an escape sequence could clear the screen or retitle the window; a newline would forge a line),
/// and a long value is cut, saying how long it was.
/// </summary>
public static class OutsideText
{
    /// <summary>How many characters of one value a message shows.</summary>
    public const int ValueLength = 200;

    /// <summary>How long one whole line on the terminal or in the log may be.</summary>
    public const int LineLength = 4000;

    /// <summary><paramref name="text"/> as it may be shown: escaped, and cut past <paramref name="max"/> characters.</summary>
    public static string Show(string? text, int max = ValueLength)
    {
        if (text is null) return "";
        var cut = text.Length > max;
        var shown = cut ? text[..CutAt(text, max)] : text;
        if (!cut && !NeedsEscape(shown)) return shown;
        var sb = new StringBuilder(shown.Length + 32);
        for (var i = 0; i < shown.Length; i++)
        {
            var c = shown[i];
            if (char.IsHighSurrogate(c) && i + 1 < shown.Length && char.IsLowSurrogate(shown[i + 1]))
            {
                sb.Append(c).Append(shown[++i]);
                continue;
            }
            if (!IsShown(c)) Escape(sb, c);
            else sb.Append(c);
        }
        if (cut) sb.Append(CultureInfo.InvariantCulture, $"... ({text.Length} characters in all)");
        return sb.ToString();
    }

    /// <summary>A whole line of a message (ours with outside values in it): escaped, and cut only past <see cref="LineLength"/>.</summary>
    public static string Line(string? text) => Show(text, LineLength);

    private static bool NeedsEscape(string text)
    {
        foreach (var c in text)
            if (!IsShown(c)) return true;
        return false;
    }

    /// <summary>Printable characters pass; controls, lone surrogates, line separators and bidirectional or invisible format marks do not.</summary>
    private static bool IsShown(char c) => char.GetUnicodeCategory(c) switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.OtherNotAssigned => false,
        _ => true,
    };

    private static void Escape(StringBuilder sb, char c)
    {
        switch (c)
        {
            case '\n': sb.Append("\\n"); break;
            case '\r': sb.Append("\\r"); break;
            case '\t': sb.Append("\\t"); break;
            default:
                if (c <= 0xff) sb.Append(CultureInfo.InvariantCulture, $"\\x{(int)c:X2}");
                else sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
                break;
        }
    }

    /// <summary>Where to cut so a character made of two halves is not split.</summary>
    private static int CutAt(string text, int max) => max > 0 && char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
}
