using System.Globalization;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Quiz;

/// <summary>
/// The chapters screen: the bank's eras as a path in time order, each with its span of years, how
/// many of its questions are answered, and its stars. Choosing one plays the quiz on it alone.
/// </summary>
public sealed class ChapterList : Component
{
    public const string SceneName = "Chapters";

#pragma warning disable IDE1006 // bound by name from the scene file
    /// <summary>One button a chapter, in time order; its labels are the name, the span, the count and the stars.</summary>
    public GameObject[] rows = [];
#pragma warning restore IDE1006

    private QuizModel? model;

    protected internal override void Start()
    {
        model = QuizModel.Of(Game.Services);
        var progress = model.ReadProgress();
        var records = QuestionStats.ReadAll(Game.Services.Store, model.Count);
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (i >= model.Eras.Count)
            {
                row.SetActive(false);
                continue;
            }

            var era = model.Eras[i];
            var indices = model.ChapterIndices(era);
            var answered = indices.Count(q => progress.Score(q) == StoredProgress.AnsweredValue);
            var labels = row.Children.Where(c => c.Label is not null).Select(c => c.Label!).ToList();
            string[] texts =
            [
                era.Name,
                Span(era),
                $"{answered.ToString(CultureInfo.InvariantCulture)} of {indices.Count.ToString(CultureInfo.InvariantCulture)} answered",
                ChapterPanel.StarText(QuizModel.Stars(indices, progress, records)),
            ];
            for (var k = 0; k < labels.Count && k < texts.Length; k++)
            {
                labels[k].Text = texts[k];
            }

            var chosen = era;
            row.Button?.Actions.Clear();
            row.Button?.Actions.Add(() => Play(chosen));
        }
    }

    /// <summary>Plays the quiz on one era's questions.</summary>
    public void Play(Era era)
    {
        ArgumentNullException.ThrowIfNull(era);
        QuizModel.Of(Game.Services).Chapter = era;
        Game.LoadScene(Screens.GameController.QuizScene);
    }

    /// <summary>"3000–550 BCE", "550 BCE – 650 CE", "1900–1950".</summary>
    public static string Span(Era era)
    {
        ArgumentNullException.ThrowIfNull(era);
        static string Year(int y) => Math.Abs(y).ToString(CultureInfo.InvariantCulture);
        return (era.From < 0, era.To < 0) switch
        {
            (true, true) => $"{Year(era.From)}–{Year(era.To)} BCE",
            (true, false) => $"{Year(era.From)} BCE – {Year(era.To)} CE",
            _ => $"{Year(era.From)}–{Year(era.To)}",
        };
    }
}
