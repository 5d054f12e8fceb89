namespace HistoryQuiz.Platform.Engine;

/// <summary>The key names scene files may bind to buttons.</summary>
public static class KeyNames
{
    public const string Enter = "Enter";
    public const string Space = "Space";

    private static readonly HashSet<string> Known = BuildKnown();

    public static bool IsKnown(string name) => Known.Contains(name);

    private static HashSet<string> BuildKnown()
    {
        var set = new HashSet<string>(StringComparer.Ordinal) { Enter, Space };
        for (var c = 'A'; c <= 'Z'; c++)
        {
            set.Add(c.ToString());
        }

        for (var c = '0'; c <= '9'; c++)
        {
            set.Add(c.ToString());
        }

        return set;
    }
}
