using System.Globalization;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Quiz;

/// <summary>The small "3 in a row" counter: shown from the third right answer in a row until a miss.</summary>
public static class RunCounter
{
    public static string Text(int run) => run.ToString(CultureInfo.InvariantCulture) + " in a row";

    public static void Show(GameObject? counter, int run)
    {
        if (counter is null)
        {
            return;
        }

        counter.SetActive(run >= Learning.RunShown);
        if (run >= Learning.RunShown && counter.Label is { } label)
        {
            label.Text = Text(run);
        }
    }
}
