using System.Collections.Concurrent;

namespace HistoryQuiz.Quiz;

/// <summary>
/// The question bank, read from its file once per process and shared by every screen that shows
/// it: the rows and eras never change while the game runs.
/// </summary>
public static class SharedBank
{
    private static readonly ConcurrentDictionary<string, Lazy<BankContent>> Loaded = new(StringComparer.Ordinal);

    /// <summary>The rows of the bank at <paramref name="path"/>.</summary>
    public static IReadOnlyList<QuestionRow> Rows(string path) => Content(path).Rows;

    /// <summary>The rows and eras of the bank at <paramref name="path"/>; a broken file throws at every ask, never cached.</summary>
    public static BankContent Content(string path)
    {
        var full = Path.GetFullPath(path);
        var lazy = Loaded.GetOrAdd(full, p => new Lazy<BankContent>(() => QuestionBank.Read(p)));
        try
        {
            return lazy.Value;
        }
        catch (QuestionBankException)
        {
            Loaded.TryRemove(new KeyValuePair<string, Lazy<BankContent>>(full, lazy));
            throw;
        }
    }
}
