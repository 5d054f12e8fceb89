using System.Globalization;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Quiz;

/// <summary>
/// The practice screen: a session of the cards due today, longest waiting first, each answer
/// followed by the study panel. A right answer rates the card "good", a miss "again"; the quiz's
/// score and its best total are never touched here.
/// </summary>
public sealed class Practice : Component
{
    public const string SceneName = "Practice";
    public const string DoneName = "PracticeDone";

#pragma warning disable IDE1006 // bound by name from the scene file
    public GameObject[] tiles = [];
    public GameObject? question;
    public GameObject? status;
    public GameObject? runCounter;
#pragma warning restore IDE1006

    private readonly List<Card> session = [];
    private Timeline? timeline;
    private MapContent? map;
    private QuizModel? model;
    private int position;
    private int right;
    private bool waiting;

    public IReadOnlyList<Card> Session => session;

    /// <summary>The card on screen, or -1 once the session is over.</summary>
    public int Current => position < session.Count ? session[position].Index : -1;

    protected internal override void Start()
    {
        model = QuizModel.Of(Game.Services);
        timeline = Timeline.Of(model.Bank);
        map = SharedMap.Get(wordsPics.MapPath);
        model.ResetRun();
        RunCounter.Show(runCounter, 0);
        session.AddRange(model.DueCards().Take(Game.Services.Preferences.PracticeSize));
        Show();
    }

    /// <summary>Judges a tap on <paramref name="tile"/> against the card on screen, exactly as the quiz does.</summary>
    public void Answer(GameObject tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (waiting || model is null || position >= session.Count)
        {
            return;
        }

        waiting = true;
        var index = session[position].Index;
        var row = model.Rows[index];
        var isRight = string.Equals(tile.FindLabel()?.Text, row.Options[0], StringComparison.Ordinal);
        var recorded = model.RecordPractice(index, isRight, Game.Services.Preferences.DailyGoal);
        right += isRight ? 1 : 0;
        Game.Sound.Play(isRight ? SoundCue.Right : SoundCue.Wrong);
        TileMark.Show(tile.GetComponent<PracticeTile>()?.mark, isRight);
        if (!isRight)
        {
            var shown = tiles.FirstOrDefault(t => string.Equals(t.FindLabel()?.Text, row.Options[0], StringComparison.Ordinal));
            TileMark.Show(shown?.GetComponent<PracticeTile>()?.mark, right: true);
        }

        RunCounter.Show(runCounter, recorded.Run);
        if (recorded.GoalJustMet)
        {
            Celebration.Play(Game, $"Daily goal reached: {recorded.Daily.Goal} answers today");
        }

        StudyPanel.Open(Game, row, isRight, timeline!, map, () =>
        {
            position++;
            waiting = false;
            Show();
        });
    }

    private void Show()
    {
        foreach (var tile in tiles)
        {
            TileMark.Hide(tile.GetComponent<PracticeTile>()?.mark);
        }

        if (model is null || position >= session.Count)
        {
            Finish();
            return;
        }

        var row = model.Rows[session[position].Index];
        SetLabel(question, row.Question);
        SetLabel(status, $"Practice · {(position + 1).ToString(CultureInfo.InvariantCulture)} of {session.Count.ToString(CultureInfo.InvariantCulture)}");

        // The options in a fresh order every time, so a card is learnt by its answer, not its place.
        // Keys 1–4 and A–D follow the tiles top to bottom, as in the quiz.
        List<int> pool = [0, 1, 2, 3];
        for (var i = 0; i < tiles.Length && i < 4; i++)
        {
            var k = Game.Services.Random.Index(pool.Count);
            SetLabel(tiles[i], row.Options[pool[k]]);
            pool.RemoveAt(k);
            if (tiles[i].Button is { } button)
            {
                button.Keys.Clear();
                button.Keys.Add((i + 1).ToString(CultureInfo.InvariantCulture));
                button.Keys.Add(((char)('A' + i)).ToString());
            }

            if (tiles[i].Children.LastOrDefault(c => c.Label is not null) is { Label: { } badge })
            {
                badge.Text = ((char)('A' + i)).ToString();
            }
        }
    }

    private void Finish()
    {
        foreach (var tile in tiles)
        {
            tile.SetActive(false);
        }

        var due = model?.DueCards().Count ?? 0;
        SetLabel(question, session.Count == 0
            ? "Nothing is due now. Questions you miss come back here, and the ones you know return when they are due."
            : $"Practice done: {right.ToString(CultureInfo.InvariantCulture)} of {session.Count.ToString(CultureInfo.InvariantCulture)} right." + (due > 0 ? $" {due.ToString(CultureInfo.InvariantCulture)} more due." : " Nothing more is due today."));
        SetLabel(status, "Practice");
        PracticeDone.Open(Game, due, tiles.FirstOrDefault()?.Parent?.WideRect);
    }

    private static void SetLabel(GameObject? element, string text)
    {
        if (element?.FindLabel() is { } label)
        {
            label.Text = text;
        }
    }
}
