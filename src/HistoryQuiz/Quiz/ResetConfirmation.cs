using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Quiz;

/// <summary>The one question asked before progress is erased, wherever the player asks for it.</summary>
public static class ResetConfirmation
{
    public const string DialogName = "ResetDialog";

    public static Layer Ask(Game game, Action erase) => Dialogs.Confirm(
        game,
        DialogName,
        "Erase all progress?",
        "Every answered question and your best total will be forgotten. This cannot be undone.",
        "Erase progress",
        erase);
}
