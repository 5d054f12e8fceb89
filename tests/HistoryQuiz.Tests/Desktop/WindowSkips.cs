namespace HistoryQuiz.Tests.Desktop;

/// <summary>
/// Real-window tests that skip note why in a file beside the test assembly; the test project's
/// build prints one line about them at the end of the run (see ReportWindowSkips in the project),
/// so a run that could not open a window never looks like one that tested it.
/// </summary>
public static class WindowSkips
{
    public const string FileName = "real-window-skips.txt";

    private static readonly object Gate = new();

    /// <summary>Notes the skip, then skips the test with <paramref name="reason"/>.</summary>
    public static void Skip(string reason)
    {
        lock (Gate)
        {
            File.AppendAllText(Path.Combine(AppContext.BaseDirectory, FileName), reason.ReplaceLineEndings(" ") + Environment.NewLine);
        }

        Xunit.Skip.If(true, reason);
    }
}
