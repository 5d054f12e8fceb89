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
    private const float Height = 300;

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

        var (root, card) = Ui.ModalCard(Name, new RectF((GameLayout.Width - Width) / 2, (GameLayout.Height - Height) / 2, Width, Height));
        card.AddChild(Ui.Text($"{Name}.Title", new RectF(Ui.Margin + 4, 18, Width - 40, 44), Title, TextRole.Title, align: TextAlign.Center, wrap: true));
        card.AddChild(Ui.Text($"{Name}.Message", new RectF(Ui.Margin + 4, 70, Width - 40, 140), Message, TextRole.Body, Theme.MutedInk, align: TextAlign.Center, wrap: true));
        const float ButtonWidth = (Width - 24 - 24 - 16) / 2;
        var quick = Ui.Button($"{Name}.Quick", new RectF(24, Height - 74, ButtonWidth, Ui.ButtonHeight), "Quick", ButtonRole.Neutral, () => Choose(study: false), isDefault: true);
        quick.Button!.Keys.Add("Q");
        var study = Ui.Button($"{Name}.Study", new RectF(24 + ButtonWidth + 16, Height - 74, ButtonWidth, Ui.ButtonHeight), "Study", ButtonRole.Primary, () => Choose(study: true));
        study.Button!.Keys.Add("S");
        card.AddChild(quick);
        card.AddChild(study);
        layer = new Layer(root) { OnBack = () => Choose(study: false) };
        game.OpenLayer(layer);
        return layer;
    }
}
