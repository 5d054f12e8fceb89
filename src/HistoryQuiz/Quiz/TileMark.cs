using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Quiz;

/// <summary>
/// The outline and badge laid over an answer tile during the marker time: a tick for the right
/// answer, a cross for a wrong choice, so the mark never rests on colour alone.
/// </summary>
public static class TileMark
{
    public const string Tick = "✓";
    public const string Cross = "✗";

    public static void Show(GameObject? mark, bool right)
    {
        if (mark is null)
        {
            return;
        }

        if (mark.Children.FirstOrDefault(c => c.Label is not null) is { } badge)
        {
            badge.Label!.Text = right ? Tick : Cross;
            badge.Fill = right ? Theme.Right : Theme.Danger;
        }

        mark.SetActive(true);
    }

    public static void Hide(GameObject? mark) => mark?.SetActive(false);
}
