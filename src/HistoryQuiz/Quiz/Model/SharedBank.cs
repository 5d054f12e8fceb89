namespace HistoryQuiz.Quiz;

/// <summary>
/// The question bank, read from its file once per process and shared by every screen that shows
/// it: the rows and eras never change while the game runs.
/// </summary>
public static class SharedBank
{
    private static readonly ReadOnce<BankContent, QuestionBankException> Loaded = new(QuestionBank.Read);

    /// <summary>The rows of the bank at <paramref name="path"/>.</summary>
    public static IReadOnlyList<QuestionRow> Rows(string path) => Content(path).Rows;

    /// <summary>The rows and eras of the bank at <paramref name="path"/>; a broken file throws at every ask, never cached.</summary>
    public static BankContent Content(string path) => Loaded.Get(path);
}

/// <summary>The map, read once per process and shared by the quiz, practice and review screens.</summary>
public static class SharedMap
{
    private static readonly ReadOnce<MapContent, MapContentException> Loaded = new(MapContent.Read);

    /// <summary>The map at <paramref name="path"/>; a broken file throws at every ask, never cached.</summary>
    public static MapContent Get(string path) => Loaded.Get(path);
}
