using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Makes text fit for a log line. Text from outside (a server's answer, a file's name) may hold NULs,
/// escape sequences that a terminal obeys, or carriage returns that hide what came before; these are
/// written as \u followed by their code instead.
/// </summary>
public static class LogText
{
    /// <summary>
    /// <paramref name="text"/> with its control characters (C0 and C1, and DEL) escaped; tabs are kept, and
    /// line feeds too unless <paramref name="keepLineFeeds"/> is false. The same string when there is nothing to escape.
    /// </summary>
    public static string Escape(string text, bool keepLineFeeds = true)
    {
        int first = -1;
        for (int i = 0; i < text.Length; i++)
            if (NeedsEscape(text[i], keepLineFeeds)) { first = i; break; }
        if (first < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (NeedsEscape(c, keepLineFeeds)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Outside text as one log line: every control character escaped, line feeds included.</summary>
    public static string OneLine(string? text) => text == null ? "" : Escape(text, keepLineFeeds: false);

    private static bool NeedsEscape(char c, bool keepLineFeeds) =>
        c < ' ' ? !(c == '\t' || (c == '\n' && keepLineFeeds)) : c == '\u007f' || (c >= '\u0080' && c <= '\u009f');
}
