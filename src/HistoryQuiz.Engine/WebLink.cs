namespace HistoryQuiz.Platform.Engine;

/// <summary>A button's web page: when it cannot be opened the player is told, not left wondering.</summary>
public static class WebLink
{
    public const string NoticeName = "WebNotice";

    public static void Open(Game game, string address)
    {
        if (!game.Services.Web.Open(address))
        {
            Dialogs.Notice(game, NoticeName, "The page could not be opened", "No web browser took the address. Details are in the log.");
        }
    }
}
