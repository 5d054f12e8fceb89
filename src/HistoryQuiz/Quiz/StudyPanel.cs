using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Quiz;

/// <summary>
/// With study pace on, the pause after each answer: the question, its right answer and why, until
/// the player goes on. Going on runs the next turn setup exactly once.
/// </summary>
public static class StudyPanel
{
    public const string Name = "StudyPanel";
    public const string NextLabel = "Next ›";
    public const string TimelineName = Name + ".Timeline";
    public const string MapName = Name + ".Map";
    public const float TimelineHeight = 40;
    public const float MapHeight = 190;

    private const float WideWidth = 1000;
    private const float WideHeight = 560;
    private const float WideMapHeight = 340;

    public static Layer? Open(Game game, wordsPics quiz, int index, bool right, bool completedQuiz, bool completedChapter = false)
    {
        ArgumentNullException.ThrowIfNull(quiz);
        return Open(game, quiz.Rows[index], right, quiz.Timeline, quiz.Map, () => quiz.NextTurn(completedQuiz, completedChapter));
    }

    /// <summary>The panel for <paramref name="row"/>; going on runs <paramref name="goOn"/> exactly once.</summary>
    public static Layer? Open(Game game, QuestionRow row, bool right, Timeline timeline, MapContent? regionMap, Action goOn)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(timeline);
        ArgumentNullException.ThrowIfNull(goOn);
        if (game.Layers.Any(l => l.Root.Name == Name))
        {
            return null;
        }

        Layer? layer = null;
        var done = false;
        void GoOn()
        {
            if (done)
            {
                return;
            }

            done = true;
            game.CloseLayer(layer!);
            goOn();
        }

        // Landscape: what was asked and why on the left, where and when on the right. The map
        // comes only with a place; a row without one keeps the shorter card.
        var map = row.Place is not null ? regionMap : null;
        var wide = game.Wide;
        var height = 500 + 8 + TimelineHeight + (map is null ? 0 : 8 + MapHeight);
        var (root, card) = wide
            ? QuizPanels.WideFrame(Name, WideWidth, WideHeight)
            : QuizPanels.Frame(Name, height, lift: Math.Min(20, ((GameLayout.Height - height) / 2) - 8));
        var rows = wide ? new Column(card, 32, 520, top: 24) : QuizPanels.Rows(card, top: 20);
        rows.Text($"{Name}.Verdict", wide ? 40 : 36, right ? "✓ Right" : "✗ Not this time", TextRole.Lead, right ? Theme.Right : Theme.Danger, bold: true, wrap: true);
        rows.Space(wide ? 8 : 6).Text($"{Name}.Question", wide ? 150 : 120, row.Question, TextRole.Heading, Theme.Ink, bold: true, wrap: true);
        rows.Space(10).Text($"{Name}.AnswerCaption", 22, "The answer", TextRole.Hint, Theme.MutedInk, wrap: true);
        rows.Text($"{Name}.Answer", wide ? 48 : 44, row.Options[0], TextRole.Headline, Theme.Right, bold: true, wrap: true);
        rows.Space(10).Text($"{Name}.Explanation", wide ? 170 : 140, row.Explanation, TextRole.Reading, Theme.Ink, wrap: true);
        var side = wide ? new Column(card, 576, WideWidth - 576 - 32, top: 30) : rows.Space(8);
        side.Add(timeline.Build(TimelineName, new RectF(0, 0, side.Width, TimelineHeight), row), TimelineHeight);
        if (map is not null)
        {
            var mapHeight = wide ? WideMapHeight : MapHeight;
            side.Space(wide ? 20 : 8).Add(RegionMap.Build(MapName, new RectF(0, 0, side.Width, mapHeight), map, row.Place), mapHeight);
        }

        var footer = wide ? Column.Inside(card, QuizPanels.Inset) : rows;
        var next = QuizPanels.Button($"{Name}.Next", NextLabel, footer.Footer(Ui.ButtonHeight, margin: QuizPanels.Inset).Cell(176, Ui.ButtonHeight, TextAlign.Right), primary: true, GoOn, KeyNames.Enter, KeyNames.Space, "N");
        card.AddChild(next);
        layer = new Layer(root) { OnBack = GoOn };
        game.OpenLayer(layer);
        QuizPanels.FollowShape(game, layer, () => Open(game, row, right, timeline, regionMap, goOn));
        return layer;
    }
}
