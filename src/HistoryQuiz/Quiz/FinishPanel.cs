using System.Globalization;
using HistoryQuiz.Ads;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Quiz;

/// <summary>
/// Opens over the quiz when its last question is answered: the full score, how it went, and the
/// way on. "Play on" leaves the quiz exactly as it was; Menu goes straight back, with no advert.
/// </summary>
public static class FinishPanel
{
    public const string Name = "FinishPanel";
    public const string PlayOnLabel = "Play on";
    public const string PlayOnNote = "Escape plays on: answered questions earn no more points. Practice is where they come back.";
    public const string ReviewScene = "Review";
    public const string MenuScene = "Start";

    private const float WideWidth = 1000;
    private const float WideHeight = 520;

    /// <param name="playOn">Runs when the player closes the panel to play on, not when a button leaves the quiz.</param>
    public static Layer? Open(Game game, wordsPics quiz, Action? playOn = null)
    {
        if (game.Layers.Any(l => l.Root.Name == Name))
        {
            return null;
        }

        var store = game.Services.Store;
        var count = quiz.question.Count;
        var records = QuestionStats.ReadAll(store, count);
        var firstTry = records.Count(r => r.RightAtFirstTry);
        var tries = records.Sum(r => (long)r.Tries);
        var mostMissed = records
            .Select((r, i) => (Index: i, r.Misses))
            .Where(m => m.Misses > 0)
            .OrderByDescending(m => m.Misses)
            .ThenBy(m => m.Index)
            .Take(3)
            .ToList();

        // No advert break on the way out of a finished quiz.
        game.AllRoots().SelectMany(r => r.SelfAndDescendants()).Select(o => o.GetComponent<AdBreak>()).FirstOrDefault(b => b is not null)?.Hold();

        Layer? layer = null;
        // Landscape: the score and how it went on the left, the most missed on the right.
        var wide = game.Wide;
        var (root, card) = wide ? QuizPanels.WideFrame(Name, WideWidth, WideHeight) : QuizPanels.Frame(Name, 620, lift: -20);
        var rows = wide ? new Column(card, 32, 440, top: 28) : QuizPanels.Rows(card, top: 20);
        rows.Text($"{Name}.Title", 36, "★ Quiz complete ★", TextRole.Headline, Theme.Ink, bold: true, align: TextAlign.Center, wrap: true);
        rows.Space(4).Text($"{Name}.Score", 56, StoredProgress.Total(store, count).ToString(CultureInfo.InvariantCulture) + " / " + quiz.totalScore.ToString(CultureInfo.InvariantCulture), TextRole.Score, Theme.Accent, bold: true, align: TextAlign.Center, wrap: true);
        rows.Space(14).Text($"{Name}.FirstTry", 28, $"Right at the first try: {Percent(firstTry, count)} ({firstTry} of {count})", TextRole.Reading, Theme.Ink, wrap: true);
        rows.Space(4).Text($"{Name}.Tries", 28, $"Tries in all: {tries.ToString(CultureInfo.InvariantCulture)}", TextRole.Reading, Theme.Ink, wrap: true);
        rows.Space(4).Text($"{Name}.Played", 28, $"Time played: {Duration(QuestionStats.Played(store))}", TextRole.Reading, Theme.Ink, wrap: true);
        var missed = wide ? new Column(card, 520, WideWidth - 520 - 32, top: 28) : rows.Space(16);
        missed.Text($"{Name}.MissedTitle", 26, "Most missed", TextRole.Control, Theme.MutedInk, bold: true, wrap: true);
        missed.Space(2);
        if (mostMissed.Count == 0)
        {
            missed.Text($"{Name}.Missed1", 60, "No misses recorded.", TextRole.Control, Theme.Ink, wrap: true);
        }

        var (entryLength, countWidth) = MissedLayout(game.Services.Preferences.TextSize);
        for (var i = 0; i < mostMissed.Count; i++)
        {
            var (index, misses) = mostMissed[i];
            // A no-break space keeps the count with its word; the count has a column of its own.
            var times = misses == 1 ? "1\u00a0miss" : $"{misses.ToString(CultureInfo.InvariantCulture)}\u00a0misses";
            var (entryCell, countCell) = missed.Split(58, countWidth, gap: 8);
            var entry = Ui.Text($"{Name}.Missed{i + 1}", entryCell, Shorten(quiz.Rows[index].Question, entryLength), TextRole.Small, Theme.Ink, wrap: true);
            entry.Label!.VAlign = TextVAlign.Top;
            card.AddChild(entry);
            // A larger text shrinks the count rather than split its word.
            var tally = Ui.Text($"{Name}.Missed{i + 1}.Count", countCell, times, TextRole.Small, Theme.Danger, bold: true, align: TextAlign.Right);
            tally.Label!.VAlign = TextVAlign.Top;
            card.AddChild(tally);
            missed.Space(6);
        }

        // Three lines' room at the largest text size, so the note is read at its size rather than shrunk into one line's.
        rows.Space(4).Text($"{Name}.Note", wide ? 96 : 76, PlayOnNote, TextRole.Small, Theme.MutedInk, wrap: true);
        void Close() => game.CloseLayer(layer!);
        var buttons = (wide ? Column.Inside(card, 32) : rows).Footer(Ui.ButtonHeight, margin: QuizPanels.Inset).Cells(Ui.ButtonHeight, 3, gap: 10);
        card.AddChild(QuizPanels.Button($"{Name}.Review", "Review", buttons[0], primary: false, () =>
        {
            Close();
            game.LoadScene(ReviewScene);
        }, "R"));
        card.AddChild(QuizPanels.Button($"{Name}.Practice", Screens.GameController.PracticeLabel(QuizModel.Of(game.Services).DueCards().Count), buttons[1], primary: false, () =>
        {
            Close();
            game.LoadScene(Practice.SceneName);
        }, "P"));
        card.AddChild(QuizPanels.Button($"{Name}.Menu", "Menu", buttons[2], primary: true, () =>
        {
            Close();
            game.LoadScene(MenuScene);
        }, KeyNames.Enter));
        layer = new Layer(root)
        {
            OnBack = () =>
            {
                Close();
                playOn?.Invoke();
            },
        };
        game.OpenLayer(layer);
        QuizPanels.FollowShape(game, layer, () => Open(game, quiz, playOn));
        return layer;
    }

    /// <summary>
    /// How much of each question the most-missed list shows and how wide its count column is at a
    /// text size: enough to know the question again, little enough that every entry takes two lines
    /// at the full size, so none shrinks alone; the column holds "99 misses" whole.
    /// </summary>
    public static (int EntryLength, float CountWidth) MissedLayout(int textSize) => textSize switch
    {
        >= 150 => (36, 126),
        >= 125 => (50, 105),
        _ => (64, 96),
    };

    /// <summary>The text cut at a word boundary, with an ellipsis, when longer than <paramref name="length"/>.</summary>
    public static string Shorten(string text, int length)
    {
        if (text.Length <= length)
        {
            return text;
        }

        var cut = text.LastIndexOf(' ', length - 1);
        return text[..(cut > length / 2 ? cut : length - 1)].TrimEnd(' ', ',', ';', ':') + "…";
    }

    public static string Percent(int part, int whole) =>
        whole == 0 ? "0%" : Math.Round(100.0 * part / whole, MidpointRounding.AwayFromZero).ToString(CultureInfo.InvariantCulture) + "%";

    public static string Duration(TimeSpan t) => t.TotalHours >= 1
        ? $"{(int)t.TotalHours} h {t.Minutes} min"
        : t.TotalMinutes >= 1 ? $"{(int)t.TotalMinutes} min {t.Seconds} s" : $"{t.Seconds} s";
}
