using System.Text;

namespace HistoryQuiz.Platform.Engine;

/// <summary>Keeps text from outside (SQLite's messages, file contents) to one printable log line.</summary>
public static class LogText
{
    /// <summary>Joins the lines of <paramref name="text"/> with " / " and shows other control characters as '?'.</summary>
    public static string OneLine(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        var lines = text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var joined = string.Join(" / ", lines);
        var line = new StringBuilder(joined.Length);
        foreach (var ch in joined)
        {
            line.Append(char.IsControl(ch) ? '?' : ch);
        }

        return line.ToString();
    }

    /// <summary>One line of at most <paramref name="max"/> characters, ending in "…" when cut.</summary>
    public static string Shorten(string? text, int max)
    {
        var line = OneLine(text);
        return line.Length <= max ? line : string.Concat(line.AsSpan(0, Math.Max(0, max - 1)), "…");
    }
}
