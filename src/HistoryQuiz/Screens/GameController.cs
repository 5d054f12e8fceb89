using System.Globalization;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Quiz;

namespace HistoryQuiz.Screens;

/// <summary>The menu and score screen: shows the player's standing and leads into the quiz.</summary>
public sealed class GameController : Component
{
    public const string QuizScene = "levelMenu";
    public const string QuitDialog = QuitConfirmation.DialogName;

#pragma warning disable IDE1006 // field names are bound by name from the scene file
    public GameObject? score;

    /// <summary>The same "N of 100 answered" bar the quiz shows; optional.</summary>
    public GameObject? progressFill;
    public GameObject? progressText;

    /// <summary>The way to practice, with how many cards are due; and today's goal with the day streak.</summary>
    public GameObject? practiceButton;
    public GameObject? dailyLine;
#pragma warning restore IDE1006

    private int scoredByPlayer;
    private int totalScore;

    protected internal override void Start()
    {
        Refresh();
        PaceChoice.AskIfNew(Game);
    }

    /// <summary>Play asks the whole bank, whichever chapter was played last.</summary>
    public void loadLevelMenu()
    {
        QuizModel.Of(Game.Services).Chapter = null;
        Game.LoadScene(QuizScene);
    }

    public void rateGame() => WebLink.Open(Game, Game.Services.Settings.RateAddress);

    /// <summary>Erases all stored progress; the screen stays, showing the fresh standing.</summary>
    public void reset()
    {
        Game.Services.Store.DeleteAll();
        Refresh();
    }

    public void quit() => Game.Quit();

    public void askReset() => ResetConfirmation.Ask(Game, reset);

    public void askQuit() => QuitConfirmation.Ask(Game, quit);

    /// <summary>Recomputes the standing from the store exactly as the quiz does: rows × 10 is the maximum.</summary>
    private void Refresh()
    {
        var model = QuizModel.Of(Game.Services);
        var count = model.Count;
        var progress = model.ReadProgress();
        scoredByPlayer = progress.Total;
        totalScore = count * 10;
        if (score?.Label is { } label)
        {
            label.Text = StoredProgress.ScoreLine(scoredByPlayer, totalScore);
        }

        ProgressBar.Show(progressFill, progressText, progress.Answered, count);
        if (practiceButton?.Label is { } practice)
        {
            practice.Text = PracticeLabel(model.DueCards().Count);
        }

        if (dailyLine?.Label is { } daily)
        {
            daily.Text = DailyText(model.ReadDaily(Game.Services.Preferences.DailyGoal));
        }
    }

    public static string PracticeLabel(int due) => due > 0 ? $"Practice · {due.ToString(CultureInfo.InvariantCulture)} due" : "Practice";

    /// <summary>"Today: 3 of 10 answers · 2-day streak"; with the goal off, only the streak kept so far.</summary>
    public static string DailyText(DailyProgress daily)
    {
        var today = daily.Goal == 0 ? "" : daily.GoalMet
            ? $"Today's goal met: {daily.Answers.ToString(CultureInfo.InvariantCulture)} answers"
            : $"Today: {daily.Answers.ToString(CultureInfo.InvariantCulture)} of {daily.Goal.ToString(CultureInfo.InvariantCulture)} answers";
        var streak = daily.DayStreak > 0 ? $"{daily.DayStreak.ToString(CultureInfo.InvariantCulture)}-day streak" : "";
        return string.Join(" · ", new[] { today, streak }.Where(s => s.Length > 0));
    }
}
