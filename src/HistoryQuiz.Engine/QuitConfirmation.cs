namespace HistoryQuiz.Platform.Engine;

/// <summary>The one question asked before the game ends, from whichever screen the player quits.</summary>
public static class QuitConfirmation
{
    public const string DialogName = "QuitDialog";

    public static Layer Ask(Game game, Action quit) => Dialogs.Confirm(
        game,
        DialogName,
        "Quit History Quiz?",
        "Your progress is saved and will be here next time.",
        "Quit",
        quit,
        destructive: false);
}
