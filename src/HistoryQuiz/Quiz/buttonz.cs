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

    public void thisButton()
    {
        var text = Owner.FindLabel()?.Text;
        var quiz = pic?.GetComponent<wordsPics>() ?? throw new InvalidOperationException($"'{Owner.Name}': its pic carries no quiz screen.");
        var right = quiz.words[quiz.globalNumber][0];
        var store = Game.Services.Store;
        answeredIndex = quiz.globalNumber;
        answeredRight = string.Equals(text, right, StringComparison.Ordinal);
        completedQuiz = false;

        // Exact comparison: case and spaces count.
        if (string.Equals(text, right, StringComparison.Ordinal))
        {
            // This tap completes the quiz when it answers the one question still open.
            var before = StoredProgress.Read(store, quiz.question.Count);
            Game.Services.Store.SetInt(StoredProgress.ScoreKey(quiz.globalNumber), StoredProgress.AnsweredValue);
            Game.Services.TryGet<IGamesClient>()?.ReportAnswer(quiz.globalNumber, text!, Game.Services.Time.GetUtcNow());
            completedQuiz = before.Score(quiz.globalNumber) != StoredProgress.AnsweredValue && before.Answered == quiz.question.Count - 1;
            success?.SetActive(true);
            StartCoroutine(waitReplay());
        }

        if (!string.Equals(text, right, StringComparison.Ordinal))
        {
            fail?.SetActive(true);
            StartCoroutine(waitReplay());
        }

        Game.Sound.Play(answeredRight ? SoundCue.Right : SoundCue.Wrong);
        QuestionStats.Record(store, answeredIndex, answeredRight, Game.Services.Time.GetUtcNow(), quiz.TakePlayedSeconds());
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
            StudyPanel.Open(Game, quiz, answeredIndex, answeredRight, completedQuiz);
            yield break;
        }

        yield return Wait.Seconds(0.1);
        pic?.GetComponent<wordsPics>()?.create();
        if (completedQuiz)
        {
            completedQuiz = false;
            quiz?.ShowFinish();
        }
    }
}
