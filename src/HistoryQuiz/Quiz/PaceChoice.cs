using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Quiz;

/// <summary>
/// The first time the menu shows, asks how to play: Quick (answers flash and the next question
/// follows) or Study (the right answer and why after each one). The choice sets study pace and is
/// kept in preferences, so it is asked once; Escape keeps Quick. Settings changes it later.
/// </summary>
public static class PaceChoice
{
    public const string Name = "PaceChoice";
    public const string Title = "How would you like to play?";
    public const string Message = "Quick: answers flash and the next question follows at once. Study: after each answer, the right answer and why, until you go on. You can change this in Settings.";

    private const float Width = 420;

    /// <summary>
    /// The title's and the message's boxes at a text size, each just the height its lines take (one
    /// line of title at the normal size, two when larger), so no gap opens between them and nothing shrinks.
    /// </summary>
    internal static (float Title, float Message) Heights(int textSize) => textSize switch
    {
        >= 150 => (90, 176),
        >= 125 => (76, 122),
        _ => (44, 80),
    };

    /// <summary>Opens the question when no choice is stored yet; null when there is one.</summary>
    public static Layer? AskIfNew(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var preferences = game.Services.Preferences;
        if (preferences.PaceChosen || game.Layers.Any(l => l.Root.Name == Name))
        {
            return null;
        }

        Layer? layer = null;
        void Choose(bool study)
        {
            preferences.StudyPace = study;
            game.CloseLayer(layer!);
        }

        var (titleH, messageH) = Heights(preferences.TextSize);
        var (root, card) = Ui.CentredCard(Name, Width, 18 + titleH + 8 + messageH + 16 + Ui.ButtonHeight + 22);
        var rows = Column.Inside(card, Ui.Margin + 4, top: 18);
        rows.Text($"{Name}.Title", titleH, Title, TextRole.Title, align: TextAlign.Center, wrap: true);
        rows.Space(8).Text($"{Name}.Message", messageH, Message, TextRole.Body, Theme.MutedInk, align: TextAlign.Center, wrap: true).Label!.VAlign = TextVAlign.Top;
        var cells = Column.Inside(card, 24).Footer(Ui.ButtonHeight, margin: 22).Cells(Ui.ButtonHeight, 2, gap: 16);
        var quick = Ui.Button($"{Name}.Quick", cells[0], "Quick", ButtonRole.Neutral, () => Choose(study: false), isDefault: true);
        quick.Button!.Keys.Add("Q");
        var study = Ui.Button($"{Name}.Study", cells[1], "Study", ButtonRole.Primary, () => Choose(study: true));
        study.Button!.Keys.Add("S");
        card.AddChild(quick);
        card.AddChild(study);
        layer = new Layer(root) { OnBack = () => Choose(study: false) };
        game.OpenLayer(layer);
        return layer;
    }
}
