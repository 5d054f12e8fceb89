using HistoryQuiz.Platform.Engine;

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
#pragma warning restore IDE1006

    public void thisButton()
    {
        var text = Owner.FindLabel()?.Text;
        var quiz = pic?.GetComponent<wordsPics>() ?? throw new InvalidOperationException($"'{Owner.Name}': its pic carries no quiz screen.");
        var right = quiz.words[quiz.globalNumber][0];

        // Exact comparison: case and spaces count.
        if (string.Equals(text, right, StringComparison.Ordinal))
        {
            Game.Services.Store.SetInt(StoredProgress.ScoreKey(quiz.globalNumber), StoredProgress.AnsweredValue);
            success?.SetActive(true);
            StartCoroutine(waitReplay());
        }

        if (!string.Equals(text, right, StringComparison.Ordinal))
        {
            fail?.SetActive(true);
            StartCoroutine(waitReplay());
        }
    }

    public IEnumerator<Wait> waitReplay()
    {
        yield return Wait.Seconds(0.2);
        fail?.SetActive(false);
        success?.SetActive(false);
        yield return Wait.Seconds(0.1);
        pic?.GetComponent<wordsPics>()?.create();
    }
}
