using System.Globalization;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Quiz;

/// <summary>
/// Opens over the quiz when the last open question of a chapter is answered: its stars and the
/// way on, to the next chapter or the menu. Escape plays on within the chapter.
/// </summary>
public static class ChapterPanel
{
    public const string Name = "ChapterPanel";

    public static Layer? Open(Game game, QuizModel model, Era era)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(era);
        if (game.Layers.Any(l => l.Root.Name == Name))
        {
            return null;
        }

        var indices = model.ChapterIndices(era);
        var progress = model.ReadProgress();
        var records = QuestionStats.ReadAll(game.Services.Store, model.Count);
        var stars = QuizModel.Stars(indices, progress, records);
        var firstTry = indices.Count(i => records[i].RightAtFirstTry);
        var position = model.Eras.ToList().FindIndex(e => e.Id == era.Id);
        var next = position >= 0 && position + 1 < model.Eras.Count ? model.Eras[position + 1] : null;

        Layer? layer = null;
        void Close() => game.CloseLayer(layer!);
        var (root, card) = QuizPanels.Frame(Name, 190, 400);
        card.AddChild(QuizPanels.Text($"{Name}.Title", 20, 36, "Chapter complete", 26, Theme.Ink, bold: true, align: TextAlign.Center));
        card.AddChild(QuizPanels.Text($"{Name}.Era", 62, 60, era.Name, 19, Theme.Ink, align: TextAlign.Center));
        card.AddChild(QuizPanels.Text($"{Name}.Stars", 128, 56, StarText(stars), 44, Theme.Accent, bold: true, align: TextAlign.Center));
        card.AddChild(QuizPanels.Text($"{Name}.FirstTry", 192, 56, $"Right at the first try: {firstTry.ToString(CultureInfo.InvariantCulture)} of {indices.Count.ToString(CultureInfo.InvariantCulture)}", 18, Theme.MutedInk, align: TextAlign.Center));
        const float ButtonY = 400 - 76;
        var width = next is null ? QuizPanels.InnerWidth : (QuizPanels.InnerWidth - 10) / 2;
        card.AddChild(QuizPanels.Button($"{Name}.Menu", "Menu", new RectF(QuizPanels.Inset, ButtonY, width, Ui.ButtonHeight), primary: next is null, () =>
        {
            Close();
            model.Chapter = null;
            game.LoadScene(FinishPanel.MenuScene);
        }));
        if (next is not null)
        {
            card.AddChild(QuizPanels.Button($"{Name}.Next", "Next chapter", new RectF(QuizPanels.Inset + width + 10, ButtonY, width, Ui.ButtonHeight), primary: true, () =>
            {
                Close();
                model.Chapter = next;
                game.LoadScene(Screens.GameController.QuizScene);
            }, "N"));
        }

        layer = new Layer(root) { OnBack = Close };
        game.OpenLayer(layer);
        return layer;
    }

    /// <summary>Three places, the earned ones filled: "★★☆".</summary>
    public static string StarText(int stars) => new string('★', stars) + new string('☆', 3 - stars);
}
