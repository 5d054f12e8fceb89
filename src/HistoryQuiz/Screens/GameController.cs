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
#pragma warning restore IDE1006

    private int scoredByPlayer;
    private int totalScore;

    protected internal override void Start() => Refresh();

    public void loadLevelMenu() => Game.LoadScene(QuizScene);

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
    }
}
