using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Games;

namespace HistoryQuiz.Quiz;

/// <summary>An answer button: judges a tap, records a right answer, flashes a marker, asks for the next turn.</summary>
#pragma warning disable CS8981, IDE1006 // the game's components keep their established lower-case names
public sealed class buttonz : Component
#pragma warning restore CS8981, IDE1006
{
#pragma warning disable IDE1006 // field names are bound by name from the scene file
    public GameObject? pic;
    public GameObject? fail;
    public GameObject? success;

    /// <summary>This tile's outline and tick-or-cross badge, shown with the marker.</summary>
    public GameObject? mark;
#pragma warning restore IDE1006

    // What the last tap judged, for the study panel that may follow the marker.
    private int answeredIndex;
    private bool answeredRight;
    private bool completedQuiz;
    private bool completedChapter;

    public void thisButton()
    {
        var text = Owner.FindLabel()?.Text;
        var quiz = pic?.GetComponent<wordsPics>() ?? throw new InvalidOperationException($"'{Owner.Name}': its pic carries no quiz screen.");
        var right = quiz.words[quiz.globalNumber][0];
        answeredIndex = quiz.globalNumber;

        // Exact comparison: case and spaces count.
        answeredRight = string.Equals(text, right, StringComparison.Ordinal);

        // The 10 and the answer's statistics in one commit, durable before the marker shows.
        QuickNote.Close(Game);
        var answeredAt = Game.Services.Time.GetUtcNow();
        var recorded = quiz.Model.RecordAnswer(answeredIndex, answeredRight, quiz.TakePlayedSeconds(), Game.Services.Preferences.DailyGoal);
        if (answeredRight)
        {
            Game.Services.TryGet<IGamesClient>()?.ReportAnswer(answeredIndex, right, answeredAt);
        }

        // This tap completes the quiz when it answers the one question still open.
        completedQuiz = recorded.CompletedQuiz;
        completedChapter = recorded.CompletedChapter;
        if (string.Equals(text, right, StringComparison.Ordinal))
        {
            success?.SetActive(true);
            StartCoroutine(waitReplay());
        }

        if (!string.Equals(text, right, StringComparison.Ordinal))
        {
            fail?.SetActive(true);
            StartCoroutine(waitReplay());
        }

        Game.Sound.Play(answeredRight ? SoundCue.Right : SoundCue.Wrong);
        RunCounter.Show(quiz.runCounter, recorded.Run);
        if (recorded.GoalJustMet)
        {
            Celebration.Play(Game, $"Daily goal reached: {recorded.Daily.Goal} answers today");
        }
        else if (!answeredRight && !Game.Services.Preferences.StudyPace)
        {
            QuickNote.AfterMiss(Game);
        }

        TileMark.Show(mark, answeredRight);
        if (!answeredRight)
        {
            TileMark.Show(quiz.TileShowing(right)?.GetComponent<buttonz>()?.mark, right: true);
        }
    }

    public IEnumerator<Wait> waitReplay()
    {
        yield return Wait.Seconds(0.2);
        fail?.SetActive(false);
        success?.SetActive(false);
        var quiz = pic?.GetComponent<wordsPics>();
        quiz?.HideMarks();
        if (quiz is not null && Game.Services.Preferences.StudyPace)
        {
            // The player reads at their own pace; the panel's Next sets up the next turn.
            StudyPanel.Open(Game, quiz, answeredIndex, answeredRight, completedQuiz, completedChapter);
            yield break;
        }

        yield return Wait.Seconds(0.1);
        pic?.GetComponent<wordsPics>()?.create();
        if (completedQuiz)
        {
            completedQuiz = false;
            quiz?.ShowFinish(completedChapter);
            completedChapter = false;
        }
        else if (completedChapter)
        {
            completedChapter = false;
            quiz?.ShowChapterEnd();
        }
    }
}
