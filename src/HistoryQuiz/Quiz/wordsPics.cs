using System.Globalization;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Screens;

namespace HistoryQuiz.Quiz;

/// <summary>
/// The quiz screen: owns the question bank, knows the current question, and sets up every turn.
/// </summary>
#pragma warning disable CS8981, IDE1006 // the game's components keep their established lower-case names
public sealed class wordsPics : Component
#pragma warning restore CS8981, IDE1006
{

    // The redraw rule's cut-off is this fixed total, not the maximum of the loaded bank.
    private const int FullMarks = 1000;

#pragma warning disable IDE1006, CA2211 // field names are bound by name from the scene file
    public GameObject? button1;
    public GameObject? button2;
    public GameObject? button3;
    public GameObject? button4;
    public GameObject? pic;
    public GameObject? score;

    /// <summary>The total of the current turn; one for the whole class, recomputed at every turn setup.</summary>
    public static int zcore;

    public int globalNumber;
    public int monkey;
    public GameObject? finalSuccess;
    public int howmanyitis;
    public int totalScore;
    public GameObject[] buttonColors = [];
    public List<List<string>> question = [];
    public List<List<string>> words = [];

    /// <summary>The progress bar's fill (a child of its track) and its "N of M answered" text, of the chapter being played or the whole quiz.</summary>
    public GameObject? progressFill;
    public GameObject? progressText;

    /// <summary>The "3 in a row" counter, shown while a run of right answers lasts.</summary>
    public GameObject? runCounter;
#pragma warning restore IDE1006, CA2211

    /// <summary>Where the bank is read from; tests point it at their own files.</summary>
    public static string BankPath { get; set; } = QuestionBank.DefaultPath;

    /// <summary>Where the regional map is read from; tests point it at their own files.</summary>
    public static string MapPath { get; set; } = MapContent.DefaultPath;

    /// <summary>The bank's rows as loaded, explanations, eras, years and places included.</summary>
    public IReadOnlyList<QuestionRow> Rows { get; private set; } = [];

    /// <summary>The quiz's model: the shared bank and the stored progress.</summary>
    public QuizModel Model => model ?? throw new InvalidOperationException("The quiz screen is not loaded yet.");

    private QuizModel? model;

    // The bank indices of the chapter being played; empty for the whole quiz.
    private IReadOnlyList<int> chapter = [];

    /// <summary>The chapter being played, or null for the whole quiz.</summary>
    public Era? Chapter => chapter.Count > 0 ? Model.Chapter : null;

    private int ChapterTotal(ProgressSnapshot progress) =>
        (int)Math.Clamp(chapter.Sum(i => (long)progress.Score(i)), int.MinValue, int.MaxValue);

    /// <summary>The eras laid along the strip the study panel shows.</summary>
    public Timeline Timeline { get; private set; } = null!;

    public MapContent? Map { get; private set; }

    protected internal override void Awake()
    {
        model = QuizModel.Of(Game.Services);
        Rows = model.Rows;
        Timeline = Timeline.Of(model.Bank);
        Map = SharedMap.Get(MapPath);

        // Every load fills a fresh bank of its own, from the rows read once.
        QuestionBank.Fill(Rows, question, words);
    }

    // A turn left open longer than this counts as a break, not as time played.
    private static readonly TimeSpan LongestTurn = TimeSpan.FromMinutes(2);

    private TimeSpan lastAnswerAt;
    private double playedRemainder;

    protected internal override void Start()
    {
        chapter = Model.Chapter is { } era ? Model.ChapterIndices(era) : [];
        Model.ResetRun();
        RunCounter.Show(runCounter, 0);
        lastAnswerAt = Game.Scheduler.Now;
        howmanyitis = question.Count;
        totalScore = howmanyitis * 10;
        create();
    }

    /// <summary>Sets up a turn: total, next question, best total, options, tiles, score line, banner.</summary>
    public void create()
    {
        var random = Game.Services.Random;
        var count = question.Count;

        // One read of the store for the whole turn: every question's value and the best total.
        var progress = Model.ReadProgress();
        zcore = 0;
        zcore = progress.Total;
        // The turn reads its own total: the shared field may be set meanwhile by another game in the
        // same process (the tests run several at once).
        var total = zcore;

        int index;
        if (chapter.Count > 0)
        {
            // A chapter draws from its own questions, preferring open ones until none is left.
            index = chapter[random.Index(chapter.Count)];
            if (chapter.Any(i => progress.Score(i) != StoredProgress.AnsweredValue))
            {
                while (progress.Score(index) == StoredProgress.AnsweredValue)
                {
                    index = chapter[random.Index(chapter.Count)];
                }
            }
        }
        else
        {
            index = random.Index(count);
            if (total != FullMarks)
            {
                while (true)
                {
                    if (progress.Score(index) != StoredProgress.AnsweredValue)
                    {
                        break;
                    }

                    index = random.Index(count);
                    if (total >= FullMarks)
                    {
                        break;
                    }
                }
            }
        }

        var raisedBest = Model.RaiseBest(progress, total);

        globalNumber = index;

        List<int> pool = [0, 1, 2, 3];
        foreach (var button in new[] { button1, button2, button3 })
        {
            var k = random.Index(pool.Count);
            SetLabel(button, words[globalNumber][pool[k]]);
            pool.RemoveAt(k);
        }

        var last = random.Index(1);
        SetLabel(button4, words[globalNumber][pool[last]]);

        SetLabel(pic, question[globalNumber][0]);

        for (var i = 0; i < buttonColors.Length; i++)
        {
            var r = random.Index(4);
            buttonColors[r].SetAsLastSibling();
        }

        if (score?.Label is { } scoreLabel)
        {
            scoreLabel.Text = chapter.Count > 0
                ? StoredProgress.ScoreLine(ChapterTotal(progress), chapter.Count * StoredProgress.AnsweredValue)
                : StoredProgress.ScoreLine(total, howmanyitis * 10);
        }

        if (total >= totalScore && monkey == 0)
        {
            finalSuccess?.SetActive(true);
            monkey = 1;
        }

        AssignKeys();
        if (raisedBest)
        {
            Rewards.Report(Game, total);
            if (AchievementRule.Reached(total).Count() > AchievementRule.Reached(progress.Best).Count())
            {
                Celebration.Play(Game, "Achievement unlocked");
            }
        }

        // Inside a chapter the bar measures the chapter, as its score line does.
        if (chapter.Count > 0)
        {
            ProgressBar.Show(progressFill, progressText, chapter.Count(i => progress.Score(i) == StoredProgress.AnsweredValue), chapter.Count);
        }
        else
        {
            ProgressBar.Show(progressFill, progressText, progress.Answered, count);
        }
    }

    /// <summary>The answer tile showing <paramref name="text"/> this turn.</summary>
    public GameObject? TileShowing(string text) =>
        buttonColors.FirstOrDefault(t => string.Equals(t.FindLabel()?.Text, text, StringComparison.Ordinal));

    public void HideMarks()
    {
        foreach (var tile in buttonColors)
        {
            TileMark.Hide(tile.GetComponent<buttonz>()?.mark);
        }
    }

    /// <summary>Whole seconds of play since the last answer; the rest carries over to the next.</summary>
    public int TakePlayedSeconds()
    {
        var now = Game.Scheduler.Now;
        var turn = now - lastAnswerAt;
        lastAnswerAt = now;
        playedRemainder += Math.Clamp(turn.TotalSeconds, 0, LongestTurn.TotalSeconds);
        var whole = (int)Math.Floor(playedRemainder);
        playedRemainder -= whole;
        return whole;
    }

    /// <summary>The next turn after a study panel: the same setup the marker's wait ends with.</summary>
    public void NextTurn(bool completedQuiz, bool completedChapter = false)
    {
        create();
        if (completedQuiz)
        {
            ShowFinish(completedChapter);
        }
        else if (completedChapter)
        {
            ShowChapterEnd();
        }
    }

    /// <summary>The chapter's panel: its stars, the next chapter and the menu.</summary>
    public void ShowChapterEnd()
    {
        if (Chapter is { } era && ChapterPanel.Open(Game, Model, era) is not null)
        {
            Celebration.Play(Game, $"Chapter complete: {era.Name}");
        }
    }

    /// <summary>
    /// The finish panel; when the same answer ended the chapter being played, its panel follows
    /// once the player closes the finish panel to play on.
    /// </summary>
    public void ShowFinish(bool completedChapter = false)
    {
        if (FinishPanel.Open(Game, this, completedChapter ? ShowChapterEnd : null) is not null)
        {
            Celebration.Play(Game, "All 100 answered!");
        }
    }

    public void rate() => WebLink.Open(Game, Game.Services.Settings.RateAddress);

    public void book() => WebLink.Open(Game, Game.Services.Settings.BookAddress);

    public void website() => WebLink.Open(Game, Game.Services.Settings.WebsiteAddress);

    /// <summary>Erases all progress and the best total, then starts the quiz afresh.</summary>
    public void reset()
    {
        Game.Services.Store.DeleteAll();
        Game.ReloadScene();
    }

    public void replay() => Game.ReloadScene();

    public void quit() => Game.Quit();

    /// <summary>The reset button asks first; only the named action erases anything.</summary>
    public void askReset() => ResetConfirmation.Ask(Game, reset);

    /// <summary>
    /// Keys 1–4 and A–D follow the tiles' places on screen, which change every turn: the tiles'
    /// parent lays them out in child order, top to bottom.
    /// </summary>
    private void AssignKeys()
    {
        var tiles = buttonColors.Length > 0 && buttonColors[0].Parent is { } parent ? parent.Children : [];
        var slot = 0;
        foreach (var tile in tiles)
        {
            if (tile.Button is null || !tile.ActiveSelf)
            {
                continue;
            }

            tile.Button.Keys.Clear();
            if (slot < 4)
            {
                tile.Button.Keys.Add((slot + 1).ToString(CultureInfo.InvariantCulture));
                tile.Button.Keys.Add(((char)('A' + slot)).ToString());
                // The answer text comes first among a tile's labels; its key badge last.
                var badge = tile.Children.LastOrDefault(c => c.Label is not null);
                if (badge?.Label is { } badgeLabel)
                {
                    badgeLabel.Text = ((char)('A' + slot)).ToString();
                }
            }

            slot++;
        }
    }

    private static void SetLabel(GameObject? element, string text)
    {
        if (element?.FindLabel() is { } label)
        {
            label.Text = text;
        }
    }
}
