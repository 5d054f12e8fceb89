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
        var (root, card) = QuizPanels.Frame(Name, 400);
        var rows = QuizPanels.Rows(card, top: 20);
        rows.Text($"{Name}.Title", 36, "Chapter complete", TextRole.Headline, Theme.Ink, bold: true, align: TextAlign.Center, wrap: true);
        rows.Space(6).Text($"{Name}.Era", 60, era.Name, TextRole.Reading, Theme.Ink, align: TextAlign.Center, wrap: true);
        rows.Space(6).Text($"{Name}.Stars", 56, StarText(stars), TextRole.Score, Theme.Accent, bold: true, align: TextAlign.Center);
        rows.Space(8).Text($"{Name}.FirstTry", 56, $"Right at the first try: {firstTry.ToString(CultureInfo.InvariantCulture)} of {indices.Count.ToString(CultureInfo.InvariantCulture)}", TextRole.Control, Theme.MutedInk, align: TextAlign.Center, wrap: true);
        var buttons = rows.Footer(Ui.ButtonHeight, margin: QuizPanels.Inset).Cells(Ui.ButtonHeight, next is null ? 1 : 2, gap: 10);
        card.AddChild(QuizPanels.Button($"{Name}.Menu", "Menu", buttons[0], primary: next is null, () =>
        {
            Close();
            model.Chapter = null;
            game.LoadScene(FinishPanel.MenuScene);
        }));
        if (next is not null)
        {
            card.AddChild(QuizPanels.Button($"{Name}.Next", "Next chapter", buttons[1], primary: true, () =>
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
