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

    public static Layer? Open(Game game, wordsPics quiz)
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
        var (root, card) = QuizPanels.Frame(Name, 110, 580);
        card.AddChild(QuizPanels.Text($"{Name}.Title", 20, 36, "★ Quiz complete ★", 26, Theme.Ink, bold: true, align: TextAlign.Center));
        card.AddChild(QuizPanels.Text($"{Name}.Score", 60, 56, StoredProgress.Total(store, count).ToString(CultureInfo.InvariantCulture) + " / " + quiz.totalScore.ToString(CultureInfo.InvariantCulture), 44, Theme.Accent, bold: true, align: TextAlign.Center));
        card.AddChild(QuizPanels.Text($"{Name}.FirstTry", 130, 28, $"Right at the first try: {Percent(firstTry, count)} ({firstTry} of {count})", 19, Theme.Ink));
        card.AddChild(QuizPanels.Text($"{Name}.Tries", 162, 28, $"Tries in all: {tries.ToString(CultureInfo.InvariantCulture)}", 19, Theme.Ink));
        card.AddChild(QuizPanels.Text($"{Name}.Played", 194, 28, $"Time played: {Duration(QuestionStats.Played(store))}", 19, Theme.Ink));
        card.AddChild(QuizPanels.Text($"{Name}.MissedTitle", 238, 26, "Most missed", 17, Theme.MutedInk, bold: true));
        if (mostMissed.Count == 0)
        {
            card.AddChild(QuizPanels.Text($"{Name}.Missed1", 266, 60, "No misses recorded.", 17, Theme.Ink));
        }

        var (entryLength, countWidth) = MissedLayout(game.Services.Preferences.TextSize);
        for (var i = 0; i < mostMissed.Count; i++)
        {
            var (index, misses) = mostMissed[i];
            // A no-break space keeps the count with its word; the count has a column of its own.
            var times = misses == 1 ? "1\u00a0miss" : $"{misses.ToString(CultureInfo.InvariantCulture)}\u00a0misses";
            var y = 266 + (i * 64);
            var entry = QuizPanels.Text($"{Name}.Missed{i + 1}", y, 58, Shorten(quiz.Rows[index].Question, entryLength), 16, Theme.Ink);
            entry.Rect = entry.Rect with { W = QuizPanels.InnerWidth - countWidth - 8 };
            entry.Label!.VAlign = TextVAlign.Top;
            card.AddChild(entry);
            var tally = QuizPanels.Text($"{Name}.Missed{i + 1}.Count", y, 58, times, 16, QuizPanels.WrongInk, bold: true, align: TextAlign.Right);
            tally.Rect = tally.Rect with { X = QuizPanels.Inset + QuizPanels.InnerWidth - countWidth, W = countWidth };
            tally.Label!.VAlign = TextVAlign.Top;
            tally.Label.Wrap = false; // a larger text shrinks the count rather than split its word
            card.AddChild(tally);
        }

        void Close() => game.CloseLayer(layer!);
        const float ButtonY = 580 - 76;
        const float ButtonWidth = (QuizPanels.InnerWidth - 20) / 3;
        card.AddChild(QuizPanels.Button($"{Name}.Review", "Review", new RectF(QuizPanels.Inset, ButtonY, ButtonWidth, 52), primary: false, () =>
        {
            Close();
            game.LoadScene(ReviewScene);
        }, "R"));
        card.AddChild(QuizPanels.Button($"{Name}.Practice", Screens.GameController.PracticeLabel(QuizModel.Of(game.Services).DueCards().Count), new RectF(QuizPanels.Inset + ButtonWidth + 10, ButtonY, ButtonWidth, 52), primary: false, () =>
        {
            Close();
            game.LoadScene(Practice.SceneName);
        }, "P"));
        card.AddChild(QuizPanels.Button($"{Name}.Menu", "Menu", new RectF(QuizPanels.Inset + (2 * (ButtonWidth + 10)), ButtonY, ButtonWidth, 52), primary: true, () =>
        {
            Close();
            game.LoadScene(MenuScene);
        }, KeyNames.Enter));
        card.AddChild(QuizPanels.Text($"{Name}.Note", ButtonY - 44, 40, PlayOnNote, 14, Theme.MutedInk));
        layer = new Layer(root) { OnBack = Close };
        game.OpenLayer(layer);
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
