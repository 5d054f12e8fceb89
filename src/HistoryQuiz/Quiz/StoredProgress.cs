using System.Globalization;
using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Quiz;

/// <summary>The keys of the player's progress in the settings store, and the sums built from them.</summary>
public static class StoredProgress
{
    public const string BestScore = "BestScore";
    public const int AnsweredValue = 10;

    public static string ScoreKey(int index) => "spScore" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The sum of every question's stored value. Summed wide and held at the 32-bit range, so a
    /// damaged store with huge values cannot wrap the total round to a negative number.
    /// </summary>
    public static int Total(ISettingsStore store, int questionCount)
    {
        long total = 0;
        for (var i = 0; i < questionCount; i++)
        {
            total += store.GetInt(ScoreKey(i));
        }

        return (int)Math.Clamp(total, int.MinValue, int.MaxValue);
    }

    /// <summary>Questions marked answered: only the exact value 10 counts.</summary>
    public static int Answered(ISettingsStore store, int questionCount)
    {
        var count = 0;
        for (var i = 0; i < questionCount; i++)
        {
            if (store.GetInt(ScoreKey(i)) == AnsweredValue)
            {
                count++;
            }
        }

        return count;
    }

    public static string ScoreLine(int total, int maximum) =>
        "Your Score: " + total.ToString(CultureInfo.InvariantCulture) + " / " + maximum.ToString(CultureInfo.InvariantCulture);
}
